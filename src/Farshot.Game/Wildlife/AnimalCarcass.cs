using Farshot.Engine;

namespace Farshot.Game.Wildlife;

/// <summary>
/// Leaves the body behind: once the death clip has played out, or at the latest when the dead animal is taken
/// away, its parts are copied, posed as they lie, into a still object of their own.
/// </summary>
public class AnimalCarcass : Behaviour
{
    public const string DeathState = "Death";
    /// <summary>Slack on the removal time, for a death seen a frame after the hit.</summary>
    const float Slack = 0.25f;

    /// <summary>The animal's behaviour; held as a behaviour so copies of the animal point at their own.</summary>
    public Behaviour? animal;
    public Animator? animator;
    /// <summary>Seconds from death until the animal is taken away.</summary>
    public float removeDelay;
    public GameObject? body;

    readonly List<MeshRenderer> _parts = new();
    float _diedAt = -1f;

    protected override void LateUpdate()
    {
        if (body != null || animal is not IAnimalHits { Dead: true }) return;
        if (_diedAt < 0f)
        {
            _diedAt = Time.GameTime;
            GameObject.GetComponentsInChildren(_parts);
        }
        if (animator != null && animator.IsInState(DeathState) && !animator.IsInTransition && animator.NormalizedTime >= 1f) LeaveBody();
    }

    // a slow death clip may still be playing when the animal is removed: the body stays as it is then.
    // Any other destruction (a scene unloading, a level clearing it early) leaves nothing behind.
    protected override void OnDestroy()
    {
        if (body == null && _diedAt >= 0f && Time.GameTime >= _diedAt + removeDelay - Slack) LeaveBody();
    }

    public GameObject LeaveBody()
    {
        if (_parts.Count == 0) GameObject.GetComponentsInChildren(_parts);
        var b = World.CreateObject(GameObject.Name + " body");
        b.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        foreach (var r in _parts)
        {
            if (!r.Enabled || r.Mesh == null) continue;
            var part = World.CreateObject(r.Name, b);
            part.Transform.SetPositionAndRotation(r.Transform.Position, r.Transform.Rotation);
            part.Transform.LocalScale = r.Transform.LossyScale;
            var copy = part.AddComponent<MeshRenderer>();
            copy.Mesh = r.Mesh;
            copy.Material = r.Material;
            r.Enabled = false;
        }
        body = b;
        return b;
    }
}
