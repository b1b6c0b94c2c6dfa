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

    Coroutine? _latest;
    int _latestId;
    Color _latestColor;
    float _latestLength;
    // restarts asked for and not yet taken up: at most one from an earlier frame and one from this frame
    int _restartA = -1, _restartB = -1;

    /// <summary>Starts a flash as a timed sequence of this component.</summary>
    public void StartFadeIn(Color color, float fadeLength)
    {
        fadesStarted++;
        if (_latest is { IsDone: false } && color == _latestColor && fadeLength == _latestLength)
        {
            // the same flash again while one runs: a new sequence would draw over the running one from the next
            // frame on, so the running one starts over then instead of a new sequence per hit
            Show(color, fadeLength, 0f);
            int now = Time.FrameCount;
            if (_restartA < 0) _restartA = now;
            else if (_restartA != now) _restartB = now;
            return;
        }
        _latestColor = color;
        _latestLength = fadeLength;
        _restartA = _restartB = -1;
        _latest = null;
        var run = StartCoroutine(Run(color, fadeLength, ++_latestId));
        if (!run.IsDone) _latest = run;
    }

    IEnumerator Run(Color color, float fadeLength, int id)
    {
        float t = 0f;
        while (true)
        {
            Show(color, fadeLength, t);
            // a restart asked for meanwhile keeps it going, as the newer sequence would have gone on
            if (t >= fadeLength * 3f && !(id == _latestId && _restartA >= 0)) yield break;
            yield return null;
            // a sequence started in an earlier frame has its first step after the start now
            if (id == _latestId && _restartA >= 0 && _restartA < Time.FrameCount)
            {
                t = 0f;
                _restartA = _restartB;
                _restartB = -1;
            }
            t += Time.DeltaTime * ClockRate;
        }
    }

    void Show(Color color, float fadeLength, float t)
    {
        float k = fadeLength > 0f ? Mathf.Clamp01(1f - t / fadeLength) : 0f;
        if (image != null) image.Color = color.WithAlpha(color.A * k);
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
