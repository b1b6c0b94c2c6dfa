using Farshot.Engine;
using Farshot.Game.Mission;
using Farshot.Game.Player;

namespace Farshot.Game.FrontEnd;

public partial class SettingsPanel
{
    /// <summary>
    /// A mission's screens with the settings screen behind the pause panel's settings button: Back or Escape there
    /// returns to the pause panel, and the pause keys leave play paused underneath it.
    /// </summary>
    public static MissionScreens ForMission(World w, PlayerBuild player, MissionScreenOptions? options = null)
    {
        options ??= new MissionScreenOptions();
        var settings = BuildOverlay(w);
        options.SettingsHandler = settings.GameObject;
        var screens = MissionScreens.Build(w, player, options);
        settings.ReturnTo = screens.Pause;
        screens.AddOverlayPanel(settings.Penal!, settings.Buttons);
        return screens;
    }
}
