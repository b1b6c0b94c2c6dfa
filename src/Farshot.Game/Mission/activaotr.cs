using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;

namespace Farshot.Game.Mission;

/// <summary>
/// Switches an awake soldier between running to its goal and standing to shoot: it engages near its goal, or
/// farther out (up to <see cref="attackdistance"/>) while it can see the player.
/// </summary>
public class activaotr : Behaviour
{
    /// <summary>Within this of its goal a soldier engages whether or not it sees the player.</summary>
    public const float EngageDistance = 12f;

    public NavMeshAgent? nv;
    public Transform? goal;
    public enemyagent? eg;
    public enemyai? eai;
    public int attackdistance;
    public GameObject? muzzle;
    public Transform? player;
    public RaycastHit hit;

    protected override void Update()
    {
        if (player == null || player.IsDestroyed) return;
        var from = Transform.Position;
        bool engage = false;
        if (Physics.Raycast(from, player.Position - from, out hit, float.PositiveInfinity, Layers.DefaultRaycastLayers) && nv != null && goal != null)
        {
            float d = Vector3.Distance(nv.Transform.Position, goal.Position);
            engage = d <= EngageDistance || (hit.Collider.CompareTag("Player") && d <= attackdistance);
        }
        if (engage)
        {
            if (nv != null) nv.Enabled = false;
            if (eg != null) eg.Enabled = false;
            muzzle?.SetActive(true);
            if (eai != null) eai.Enabled = true;
        }
        else
        {
            if (nv != null) nv.Enabled = true;
            if (eg != null) eg.Enabled = true;
            if (eai != null) eai.Enabled = false;
            muzzle?.SetActive(false);
        }
    }
}
