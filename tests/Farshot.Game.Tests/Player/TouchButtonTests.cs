/*
 * Works the on-screen controls with a scripted mouse and checks what reaches the player, the relay
 * and the selector. Click moves the pointer to the centre of a button's screen rectangle, taps,
 * and runs three frames. With touch controls on, holding LeftAlt frees the cursor and the view
 * holds still; with them off, the cursor stays locked and the buttons neither draw nor react.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Player;

namespace Farshot.Game.Tests.Player;

public class TouchButtonTests : PlayerFixture
{
    Vector2 Centre(GameObject button) => button.GetComponent<RectTransform>()!.ScreenRect.Center;

    void Click(GameObject button)
    {
        World.Input.Script.MousePosition = Centre(button);
        World.Input.Script.Tap(KeyCode.Mouse0);
        // down, up (the click), and the frame that reads what the click pressed
        Run.Step(3);
    }

    [Fact]
    public void With_the_cursor_freed_the_mouse_works_the_on_screen_buttons()
    {
        // The size is fixed before the player and its controls are built, as the button centres
        // are read in screen coordinates.
        World.Screen.Resize(1920, 1080);
        World.Settings.TouchControls = true;
        Standing();
        Run.StepSeconds(1f);
        Assert.Equal(CursorLockMode.Locked, World.Cursor.LockState);
        World.Input.Script.Hold(KeyCode.LeftAlt);
        Run.Step();
        Assert.Equal(CursorLockMode.None, World.Cursor.LockState);
        Assert.True(World.Cursor.Visible);

        Click(P.Hud.SitBtn);
        Assert.True(Pc.crouching);
        Assert.True(P.Hud.StandBtn.ActiveSelf);
        Assert.False(P.Hud.SitBtn.ActiveSelf);
        Run.Step(2);
        Click(P.Hud.StandBtn);
        Assert.False(Pc.crouching);
        Assert.True(P.Hud.SitBtn.ActiveSelf);

        // Zoom is a toggle: the first click turns on the relay's flag and the Aim button, and the
        // second turns Aim off again.
        Click(P.Hud.Zoom);
        Assert.True(P.Relay.isZoomPressed);
        Assert.True(World.Input.GetButton("Aim"));
        Click(P.Hud.Zoom);
        Assert.False(World.Input.GetButton("Aim"));

        int reserve1 = P.Selector.WeaponsAmmo[1];
        Click(P.Hud.BuyAmmo);
        Assert.Equal(reserve1 + 10, P.Selector.WeaponsAmmo[1]);
        Click(P.Hud.BuyGrenades);
        // The starting 10 plus one purchase of 10.
        Assert.Equal(20, P.Selector.grenade);

        // Fire follows the mouse button instead of toggling, so press and release are sent apart,
        // with the flag checked after each.
        World.Input.Script.MousePosition = Centre(P.Hud.Fire);
        World.Input.Script.Hold(KeyCode.Mouse0);
        Run.Step(2);
        Assert.True(P.Relay.isFirePressed);
        World.Input.Script.Release(KeyCode.Mouse0);
        Run.Step(2);
        Assert.False(P.Relay.isFirePressed);
    }

    [Fact]
    public void While_the_cursor_is_free_the_view_does_not_turn()
    {
        World.Settings.TouchControls = true;
        Standing();
        World.Input.Script.Hold(KeyCode.LeftAlt);
        Run.Step(2);
        var yaw = P.Player.Transform.EulerAngles.Y;
        // 30 frames of movement on both axes: the yaw must still match to three decimals and the
        // pitch must be exactly 0.
        for (int i = 0; i < 30; i++) { World.Input.Script.MoveMouse(30, 30); Run.Step(); }
        Assert.Equal(yaw, P.Player.Transform.EulerAngles.Y, 3);
        Assert.Equal(0f, P.Look.rotationY);
        World.Input.Script.Release(KeyCode.LeftAlt);
        Run.Step(2);
        // The same sideways movement must turn the view once Alt is released, which shows that the
        // stillness above came from the freed cursor and not from dead mouse input.
        for (int i = 0; i < 30; i++) { World.Input.Script.MoveMouse(30, 0); Run.Step(); }
        Assert.NotEqual(yaw, P.Player.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void On_the_desktop_the_buttons_are_off_and_an_Alt_click_neither_frees_the_cursor_nor_fires()
    {
        World.Screen.Resize(1920, 1080);
        Standing();
        Run.StepSeconds(0.5f);
        // nothing of the controls is drawn or takes the pointer
        Assert.DoesNotContain(World.Ui.Nodes.ToArray(), n => n.RectTransform.Transform.IsChildOf(P.Hud.Controls.Transform) && (n.Graphic != null || n.Handler != null));
        World.Input.Script.Hold(KeyCode.LeftAlt);
        Run.Step();
        Assert.Equal(CursorLockMode.Locked, World.Cursor.LockState);
        World.Input.Script.MousePosition = Centre(P.Hud.Zoom);
        Click(P.Hud.Zoom);
        Assert.False(P.Relay.isZoomPressed);
        World.Input.Script.Release(KeyCode.LeftAlt);

        // turned on in the settings, they come back at once
        World.Settings.TouchControls = true;
        // Announces the change to the scene already running; the fire button must be drawn one
        // frame later, without a reload.
        World.Settings.NotifyChanged();
        Run.Step();
        Assert.Contains(World.Ui.Nodes.ToArray(), n => n.RectTransform.GameObject == P.Hud.Fire && n.Graphic != null);
    }
}
