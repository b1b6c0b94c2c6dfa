using Farshot.Engine;

namespace Farshot.Game.Platform;

/// <summary>
/// Turns a floating label so its text reads straight at the target camera every frame. Beyond
/// <see cref="GrowBeyond"/> units from the camera its texts grow with the distance, so a far view still reads them.
/// </summary>
public class FloatingLabelFaceCamera : Behaviour
{
    public GameObject? Target;
    /// <summary>Distance past which the label keeps its on-screen size; 0 never grows.</summary>
    public float GrowBeyond;

    readonly List<TextMesh> _texts = new(1);
    readonly List<float> _sizes = new(1);

    protected override void Start()
    {
        _texts.Clear();
        _sizes.Clear();
        GameObject.GetComponentsInChildren(_texts);
        foreach (var t in _texts) _sizes.Add(t.CharacterSize);
    }

    protected override void LateUpdate()
    {
        if (Target == null || Target.IsDestroyed) return;
        var away = Transform.Position - Target.Transform.Position;
        float distance = away.Length();
        if (distance < 1e-4f) return;
        // text reads along +z, so point the label away from the eye (upright against the camera's own up)
        Transform.Rotation = Rotation.LookRotation(away, Target.Transform.Up);
        if (GrowBeyond <= 0f) return;
        float grow = MathF.Max(1f, distance / GrowBeyond);
        for (int i = 0; i < _texts.Count; i++) _texts[i].CharacterSize = _sizes[i] * grow;
    }
}
