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
        // summed in double like the clock, so the bar is full on the same frame a wait of the same length ends
        double elapsed = 0;
        while (elapsed < duration)
        {
            elapsed += time.DeltaTime;
            float fill = (float)(elapsed / duration);
            if (bar != null)
            {
                bar.FillAmount = fill;
                if (text != null) text.Text = PercentText(bar.FillAmount);
            }
            else if (text != null) text.Text = PercentText(fill);
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
