/*
 * Shows the shop's active gun as text. Enabling it clicks the stored choice through GunsPurchase;
 * from then on Update polls which of the shop's GunsClick objects is active and rewrites the four
 * texts only when that index or its ownership has changed.
 */
using System.Globalization;
using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.FrontEnd;

/// <summary>
/// The shop's closer look: opens on the stored choice, and names the gun whose turning model is shown, with its
/// figures and whether it is owned.
/// </summary>
public class ShopGunView : Behaviour
{
    public GunsPurchase? shop;
    public UiText? NameText;
    public UiText? RoleText;
    public UiText? FiguresText;
    public UiText? StateText;
    /// <summary>
    /// No index is -2, and "none active" is -1, so the first Update after enabling always writes
    /// the texts.
    /// </summary>
    int _shown = -2;
    int _ownedShown = -1;

    protected override void OnEnable()
    {
        if (shop == null) return;
        // The stored index is clamped, so a stale value such as 9 selects the last gun, 4.
        shop.ClickGun(Math.Clamp(Prefs.GetInt(PrefKeys.ChooseGun), 0, ShopCatalog.Guns.Length - 1));
        _shown = -2;
    }

    protected override void Update()
    {
        if (shop == null) return;
        int k = -1;
        for (int i = 0; i < shop.GunsClick.Count; i++) if (shop.GunsClick[i] is { ActiveSelf: true }) { k = i; break; }
        int owned = k >= 0 && shop.Owned(k) ? 1 : 0;
        if (k == _shown && owned == _ownedShown) return;
        _shown = k; _ownedShown = owned;
        if (k < 0 || k >= ShopCatalog.Guns.Length)
        {
            Set(NameText, ""); Set(RoleText, ""); Set(FiguresText, ""); Set(StateText, "");
            return;
        }
        var g = ShopCatalog.Guns[k];
        Set(NameText, g.Name.ToUpperInvariant());
        Set(RoleText, g.Role);
        var inv = CultureInfo.InvariantCulture;
        // The Blaster reads "45 x 3", the Rifle plain "30".
        string damage = g.RaysPerShot > 1 ? string.Format(inv, "{0:0} x {1}", g.Damage, g.RaysPerShot) : g.Damage.ToString("0", inv);
        string magazine = g.Magazine > 0 ? g.Magazine.ToString(inv) : "none (melee)";
        Set(FiguresText, string.Format(inv, "Damage  {0}\nFire rate  {1:0.#} / s\nMagazine  {2}\nRange  {3:0.#} m", damage, g.ShotsPerSecond, magazine, g.RangeMetres));
        // Ownership is tested first, so a zero-price gun reads as free only until it is owned.
        Set(StateText, owned == 1 ? "Owned" : g.Price == 0 ? "Free: take it" : $"Price  {g.Price} coins");
    }

    static void Set(UiText? t, string s) { if (t != null) t.Text = s; }
}
