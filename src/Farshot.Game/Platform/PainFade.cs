using System.Collections;
using Farshot.Engine;

namespace Farshot.Game.Platform;

/// <summary>
/// The full-screen pain overlay: a flash of a colour that fades out over a fade length. Every flash runs as if it
/// had a timed sequence of its own (the newest one still running is what shows), but all of them are stepped by
/// one sequence that lives as long as the overlay, so a hit makes nothing.
/// </summary>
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

    struct Flash
    {
        public Color Color;
        public float Length, T;
        public int StartFrame;
    }

    [NonSerialized] Flash[] _flashes = new Flash[8];
    [NonSerialized] int _count;
    [NonSerialized] Coroutine? _stepper;

    protected override void OnCloned(Component source)
    {
        _flashes = new Flash[8];
        _count = 0;
        _stepper = null;
    }

    /// <summary>Flashes <paramref name="color"/> and fades it out over <paramref name="fadeLength"/>.</summary>
    public void StartFadeIn(Color color, float fadeLength)
    {
        fadesStarted++;
        // on an inactive overlay a sequence would not start at all; the engine says so
        if (!GameObject.ActiveInHierarchy) { StartCoroutine(FadeIn(color, fadeLength)); return; }
        if (_stepper is null or { IsDone: true })
        {
            // the overlay was switched off (which ends its sequences) or never flashed: start afresh
            _count = 0;
            _stepper = StartCoroutine(Step());
        }
        // a sequence's first step runs at once
        Show(color, fadeLength, 0f);
        if (0f >= fadeLength * 3f) return;
        if (_count == _flashes.Length) Array.Resize(ref _flashes, _count * 2);
        _flashes[_count++] = new Flash { Color = color, Length = fadeLength, T = 0f, StartFrame = Time.FrameCount };
    }

    // the pass after the updates: each flash started in an earlier frame moves on, in the order they started,
    // and the newest of them is what the overlay shows; one that has run three fade lengths ends
    IEnumerator Step()
    {
        while (true)
        {
            yield return null;
            int now = Time.FrameCount, shown = -1, kept = 0;
            for (int i = 0; i < _count; i++)
            {
                ref var f = ref _flashes[i];
                if (f.StartFrame < now)
                {
                    f.T += Time.DeltaTime * ClockRate;
                    shown = i;
                }
            }
            if (shown >= 0) Show(_flashes[shown].Color, _flashes[shown].Length, _flashes[shown].T);
            for (int i = 0; i < _count; i++)
            {
                var f = _flashes[i];
                if (f.StartFrame < now && (f.T >= f.Length * 3f || Outrun(i, now))) continue;
                _flashes[kept++] = f;
            }
            _count = kept;
        }
    }

    // a later flash of the same colour and length that has started moving shows in every pass this one would,
    // and runs at least as long: this one can never show again (a hail of hits keeps a handful, not hundreds)
    bool Outrun(int i, int now)
    {
        ref var f = ref _flashes[i];
        for (int j = i + 1; j < _count; j++)
        {
            ref var g = ref _flashes[j];
            if (g.StartFrame < now && g.Color == f.Color && g.Length == f.Length) return true;
        }
        return false;
    }

    void Show(Color color, float fadeLength, float t)
    {
        float k = fadeLength > 0f ? Mathf.Clamp01(1f - t / fadeLength) : 0f;
        if (image != null) image.Color = color.WithAlpha(color.A * k);
    }

    /// <summary>One flash as a timed sequence of its own.</summary>
    public IEnumerator FadeIn(Color color, float fadeLength)
    {
        float t = 0f;
        while (true)
        {
            Show(color, fadeLength, t);
            if (t >= fadeLength * 3f) yield break;
            yield return null;
            t += Time.DeltaTime * ClockRate;
        }
    }
}
