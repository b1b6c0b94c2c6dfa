using Farshot.Engine;
using Farshot.Game.Player;

namespace Farshot.Game.Platform;

/// <summary>Tells the relay when an on-screen button is pressed and let go (the fire button's down and up).</summary>
public class TouchHold : Behaviour
{
    public TouchButton? button;
    public FPSWeaponInputController? relay;
    bool _held;

    protected override void Update()
    {
        if (button == null || relay == null) return;
        if (button.Held == _held) return;
        _held = button.Held;
        if (_held) relay.FirePressed(); else relay.FirePUnressed();
    }
}

/// <summary>
/// Frees the cursor while Left Alt is held, so the on-screen buttons can be clicked with the mouse; the rest of
/// the time it is locked for mouse look, and the view does not turn while the pointer is free.
/// </summary>
public class CursorControl : Behaviour
{
    public playerrotate? horizontal;
    public CameraLook? vertical;
    public KeyCode freeKey = KeyCode.LeftAlt;
    /// <summary>Only with on-screen buttons to click is there a reason to free the cursor.</summary>
    public bool allowFree = true;

    protected override void Update()
    {
        bool free = allowFree && Input.GetKey(freeKey);
        Cursor.LockState = free ? CursorLockMode.None : CursorLockMode.Locked;
        Cursor.Visible = free;
        // runs after the controller, which switches horizontal look back on every walking frame
        if (free && horizontal != null) horizontal.Enabled = false;
        if (vertical != null) vertical.Enabled = !free;
    }
}

public static class TouchWiring
{
    /// <summary>Binds the on-screen buttons to the relay and to the virtual inputs the player reads.</summary>
    public static void Wire(World w, PlayerHud hud, FPSWeaponInputController relay)
    {
        var input = w.Input;

        var fire = hud.Fire.AddComponent<TouchButton>();
        fire.ButtonName = "Fire1"; fire.AxisName = "Fire1"; fire.Mode = TouchButtonMode.Hold;
        var hold = hud.Fire.AddComponent<TouchHold>();
        hold.button = fire; hold.relay = relay;

        hud.Zoom.GetComponent<Button>()!.OnClick.AddListener(relay.ZoomPressed);
        // the zoom toggle holds the aim input until pressed again
        relay.m_MyEvent += () =>
        {
            if (relay.isZoomPressed) { input.SetButtonDown("Aim"); input.SetAxis("Aim", 1f); }
            else { input.SetButtonUp("Aim"); input.SetAxisZero("Aim"); }
        };

        // a press of "Crouch" for the controller, and the relay's button swap
        foreach (var b in new[] { hud.SitBtn, hud.StandBtn })
            b.GetComponent<Button>()!.OnClick.AddListener(() =>
            {
                input.SetButtonDown("Crouch");
                input.SetButtonUp("Crouch");
                relay.Crouched();
            });

        hud.BuyAmmo.GetComponent<Button>()!.OnClick.AddListener(relay.PurchaseBullet);
        hud.BuyGrenades.GetComponent<Button>()!.OnClick.AddListener(relay.PurchaseGernades);
    }
}
