/*
 * Start switches off the soldier's two behaviours and Update switches them on once the player is
 * near; nothing here undoes that when the player walks away.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;

namespace Farshot.Game.Mission;

/// <summary>Keeps a soldier standing still until the player first comes within <see cref="attackDist"/>.</summary>
public class mainactivator : Behaviour
{
    public float attackDist = 5f;
    public Transform? player;
    public enemyagent? eg;
    public activaotr? ac;

    protected override void Start()
    {
        if (eg != null) eg.Enabled = false;
        if (ac != null) ac.Enabled = false;
    }

    protected override void Update()
    {
        if (player == null || player.IsDestroyed) return;
        // The limit itself counts: with 5, a distance of exactly 5 wakes the soldier, 5.1 does
        // not.
        if (Vector3.Distance(player.Position, Transform.Position) > attackDist) return;
        if (eg != null) eg.Enabled = true;
        if (ac != null) ac.Enabled = true;
    }
}
