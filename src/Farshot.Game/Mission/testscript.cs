using System.Globalization;
using Farshot.Engine;

namespace Farshot.Game.Mission;

/// <summary>A diagnostic: stops time on its first frame and writes the time scale to the log every frame.</summary>
public class testscript : Behaviour
{
    protected override void Start() => Time.TimeScale = 0f;

    protected override void Update() => Log.Info(Time.TimeScale.ToString(CultureInfo.InvariantCulture));
}
