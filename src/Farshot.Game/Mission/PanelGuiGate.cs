using Farshot.Engine;

namespace Farshot.Game.Mission;

/// <summary>
/// The GUI pass draws over the screen UI, so widgets drawn there (the radar, the world markers) are switched off
/// while one of the mission's panels is up, and on again after.
/// </summary>
public class PanelGuiGate : Behaviour
{
    public List<GameObject> panels = new();
    public List<Behaviour> widgets = new();

    protected override void LateUpdate()
    {
        bool panelUp = false;
        foreach (var p in panels) if (p != null && p.ActiveInHierarchy) { panelUp = true; break; }
        foreach (var b in widgets) if (b != null && !b.IsDestroyed && b.Enabled == panelUp) b.Enabled = !panelUp;
    }
}
