using Farshot.Engine;

namespace Farshot.Game.Platform.Npc;

/// <summary>Removes a dead body once it has lain for its stay time, letting go of any gun pick-up it holds first.</summary>
public class NpcBodyRemoval : Behaviour
{
    public float stayTime = 15f;
    /// <summary>A pick-up among the body's children that must stay in the level.</summary>
    public Transform? gunPickup;
    float _started;

    protected override void OnEnable() => _started = Time.GameTime;

    protected override void Update()
    {
        if (Time.GameTime - _started < stayTime) return;
        if (gunPickup != null && !gunPickup.IsDestroyed && gunPickup.IsChildOf(Transform)) gunPickup.SetParent(null);
        Destroy(GameObject);
        Enabled = false;
    }
}
