using System.Collections;
using Farshot.Engine;

namespace Farshot.Game.FrontEnd;

/// <summary>The timed progress bar of the loading screens: the bar fills over a duration, the text shows its whole percent.</summary>
internal static class ProgressBar
{
    static readonly string[] Percents = MakePercents();

    static string[] MakePercents()
    {
        var p = new string[101];
        for (int i = 0; i <= 100; i++) p[i] = i + "%";
        return p;
    }

    /// <summary>"0%" to "100%" for a fill between 0 and 1 (the whole part, as the bar holds it).</summary>
    public static string PercentText(float fill) => Percents[Math.Clamp((int)(Mathf.Clamp01(fill) * 100f), 0, 100)];

    public static IEnumerator Run(Clock time, Image? bar, UiText? text, float duration)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += time.DeltaTime;
            if (bar != null)
            {
                bar.FillAmount = elapsed / duration;
                if (text != null) text.Text = PercentText(bar.FillAmount);
            }
            else if (text != null) text.Text = PercentText(elapsed / duration);
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
