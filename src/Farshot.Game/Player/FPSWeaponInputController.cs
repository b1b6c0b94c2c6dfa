using Farshot.Engine;
using Farshot.Game.State;
using Farshot.Game.Weapons;

namespace Farshot.Game.Player;

/// <summary>
/// Target of the gameplay screen's touch buttons: fire, zoom and crouch states, the sit/stand button pair, and
/// buying ammunition and grenades.
/// </summary>
public class FPSWeaponInputController : Behaviour
{
    public bool isFirePressed;
    public bool isZoomPressed;
    public bool isCrouched;
    public static FPSWeaponInputController? _instance;
    public Action? m_MyEvent;
    public playercontroller? _playercontroller;
    public GameObject? SitBtn, StandBtn;
    public weaponselector? _WeaponInventery;

    static FPSWeaponInputController() => StaticState.RegisterReset(static () => _instance = null);

    protected override void Start()
    {
        _playercontroller = FindObjectOfType<playercontroller>();
        _WeaponInventery = FindObjectOfType<weaponselector>();
        m_MyEvent ??= static () => { };
        _instance = this;
    }

    public void ZoomPressed()
    {
        isZoomPressed = !isZoomPressed;
        m_MyEvent?.Invoke();
    }

    public void FirePressed() => isFirePressed = true;

    public void FirePUnressed() => isFirePressed = false;

    public void Crouched()
    {
        bool was = isCrouched;
        isCrouched = !isCrouched;
        SitBtn?.SetActive(was);
        StandBtn?.SetActive(!was);
    }

    public void ResetInput()
    {
        isFirePressed = false;
        isZoomPressed = false;
    }

    /// <summary>Ten rounds for gun 1, whichever gun is in use.</summary>
    public void PurchaseBullet() => _WeaponInventery?.PickAmmo(1, 10);

    public void PurchaseGernades()
    {
        if (_WeaponInventery != null) _WeaponInventery.grenade += 10;
    }
}
