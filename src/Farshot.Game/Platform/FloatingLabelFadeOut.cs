using Farshot.Engine;

namespace Farshot.Game.Platform;

/// <summary>
/// Fades a floating label's texts and removes the label once they are gone. The label stays solid for
/// 1 / FadeSpeed seconds, then loses FadeSpeed / 2 of its opacity per second.
/// </summary>
public class FloatingLabelFadeOut : Behaviour
{
    public float FadeSpeed = 2.5f;

    readonly List<TextMesh> _texts = new(1);
    readonly List<float> _alphas = new(1);
    float _age;

    /// <summary>How solid the label is now, 1 to 0.</summary>
    public float Opacity { get; private set; } = 1f;

    protected override void Start()
    {
        // colours are set by whoever spawned the label, after the copy was made: read them now
        _texts.Clear();
        _alphas.Clear();
        GameObject.GetComponentsInChildren(_texts);
        foreach (var t in _texts) _alphas.Add(t.Color.A);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float u = _age * MathF.Max(FadeSpeed, 0.01f);
        Opacity = u < 1f ? 1f : Mathf.Clamp01(1f - (u - 1f) * 0.5f);
        for (int i = 0; i < _texts.Count; i++)
            if (!_texts[i].IsDestroyed) _texts[i].Color = _texts[i].Color.WithAlpha(_alphas[i] * Opacity);
        if (Opacity <= 0f) Destroy(GameObject);
    }
}
