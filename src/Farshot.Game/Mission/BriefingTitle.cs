using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.Mission;

/// <summary>The briefing's heading: the mission's name, or its number from the stored level.</summary>
public class BriefingTitle : Behaviour
{
    public UiText? title;
    public string missionName = "";

    protected override void Start()
    {
        if (title == null) return;
        title.Text = missionName.Length > 0 ? missionName : "MISSION " + (Prefs.GetInt(PrefKeys.Levelnumber) + 1);
    }
}
