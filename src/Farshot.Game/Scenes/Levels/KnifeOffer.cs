/*
 * Builds the two pieces of mission screen through which the player is offered the knife, and gives
 * them to the level's staging script. Both start hidden, and the script holds the references it
 * needs to show them. Button presses go by method name, the OK button to the script itself and the
 * switch button to a KnifeSwitch made here.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Mission;
using static Farshot.Game.Mission.MissionStyle;

namespace Farshot.Game.Scenes.Levels;

/// <summary>The knife offer of the last mission: a panel that says the knife is ready and a switch button.</summary>
public sealed class KnifeOffer
{
    public required GameObject Panel { get; init; }
    public required Button Close { get; init; }
    public required GameObject SwitchButton { get; init; }
    public required level10Enemies Script { get; init; }

    public static KnifeOffer Build(World w, MissionScreens screens, level10Enemies script)
    {
        var panel = At(w, screens.Hud, "KnifeGunPenal", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(820, 150));
        Fill(panel, PanelGlass);
        Text(w, panel, "text", "KNIFE READY: switch to it for silent kills", new Vector2(0.5f, 0f), new Vector2(-70, 30), new Vector2(640, 90), 32, TextAnchor.MiddleCenter, Accent, wrap: true);
        var close = Button(w, panel, "Close knife offer", "OK", new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(110, 80), primary: false);
        // The handler is bound by name, and nameof keeps the binding in step when the method is
        // renamed.
        close.Bind(script, nameof(level10Enemies.hidpenal));
        panel.SetActive(false);

        // The press handler lives on its own object, so hiding the switch button does not
        // deactivate it.
        var holder = w.CreateObject("Knife switch");
        var press = holder.AddComponent<KnifeSwitch>();
        var sw = Button(w, screens.Hud, "Switchbutn", "KNIFE", new Vector2(1f, 1f), new Vector2(-120, -300), new Vector2(180, 110), primary: true);
        sw.Bind(press, nameof(KnifeSwitch.Press));
        sw.GameObject.SetActive(false);

        script.KnifeGunPenal = panel;
        script.Switchbutn = sw.GameObject;
        return new KnifeOffer { Panel = panel, Close = close, SwitchButton = sw.GameObject, Script = script };
    }
}
