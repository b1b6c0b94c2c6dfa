using System.Collections;
using Farshot.Engine;

namespace Farshot.Game.Platform;

/// <summary>The full-screen pain overlay: a flash of a colour that fades out over a fade length.</summary>
public class PainFade : Behaviour
{
    /// <summary>Fade clock speed against game time.</summary>
    public const float ClockRate = 1.15f;
    public Image? image;
    public int fadesStarted;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
    }

    /// <summary>Starts a flash as a timed sequence of this component.</summary>
    public void StartFadeIn(Color color, float fadeLength)
    {
        fadesStarted++;
        StartCoroutine(FadeIn(color, fadeLength));
    }

    public IEnumerator FadeIn(Color color, float fadeLength)
    {
        float t = 0f;
        while (true)
        {
            float k = fadeLength > 0f ? Mathf.Clamp01(1f - t / fadeLength) : 0f;
            if (image != null) image.Color = color.WithAlpha(color.A * k);
            if (t >= fadeLength * 3f) yield break;
            yield return null;
            t += Time.DeltaTime * ClockRate;
        }
    }
}
