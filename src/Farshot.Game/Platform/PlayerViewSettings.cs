using Farshot.Engine;

namespace Farshot.Game.Platform;

/// <summary>
/// Keeps a built player in step with the player's settings, at once when they change: mouse look (new bindings
/// lose the look's per-second reading otherwise), field of view, and the on-screen buttons, which are off unless
/// the player turns them on, so on the desktop they neither cover the view nor fire on an Alt-click.
/// </summary>
public class PlayerViewSettings : Behaviour
{
    public Camera? view;
    public GameObject? touchControls;
    public CursorControl? cursor;

    readonly List<Component> _parts = new();

    protected override void OnEnable()
    {
        World.Settings.SettingsChanged += Changed;
        Apply(World.Settings);
    }

    protected override void OnDisable() => World.Settings.SettingsChanged -= Changed;

    void Changed(PlayerSettings s) => Apply(s);

    void Apply(PlayerSettings s)
    {
        LookInput.Configure(Input);
        if (view != null) view.FieldOfView = s.FieldOfView;
        if (cursor != null) cursor.allowFree = s.TouchControls;
        if (touchControls == null) return;
        // the controls object also carries the relay and the cursor lock, so it stays active: its faces go
        touchControls.GetComponentsInChildren(_parts, includeInactive: true);
        foreach (var c in _parts)
            if (c is Graphic or Button or TouchButton) c.Enabled = s.TouchControls;
    }
}
