using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.Mission;

/// <summary>
/// The mission timer: counts the mission's time limit down in game time, shows it as minutes and seconds, and
/// raises the out-of-time flag in the frame after the time has run out.
/// </summary>
public class timer : Behaviour
{
    public UiText? timerLabel;
    public float minutes;
    public float seconds;
    public float time;

    readonly char[] _label = new char[24];

    protected override void Start() => time = GameManager._TimeValues;

    protected override void Update()
    {
        // the flag looks at the time the previous frame left, so it comes one frame after the time ran out
        if (time <= 0f) GameManager.timer = true;
        time -= Time.DeltaTime;
        minutes = MathF.Floor(time / 60f);
        seconds = time % 60f;
        if (timerLabel != null) timerLabel.SetChars(Format(minutes, seconds, _label));
    }

    /// <summary>"{0:0}:{1:00}": whole minutes, a colon, seconds rounded half away from zero with two digits at least.</summary>
    public static string Label(float minutes, float seconds) => new(Format(minutes, seconds, new char[24]));

    static ReadOnlySpan<char> Format(float minutes, float seconds, char[] buffer)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var span = buffer.AsSpan();
        minutes.TryFormat(span, out int a, "0", inv);
        span[a++] = ':';
        seconds.TryFormat(span[a..], out int b, "00", inv);
        return span[..(a + b)];
    }
}
