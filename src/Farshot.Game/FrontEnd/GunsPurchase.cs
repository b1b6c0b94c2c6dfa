/*
 * Runs the gun shop on parallel lists: one index picks a gun's name, buy button, select button and
 * selected mark. Ownership, the coin balance and the chosen gun live in Prefs, and the buttons are
 * set to match. Awake hides the select buttons and marks, then Start shows the select buttons of
 * owned guns, so the order matters. BuyUnlockCharacter makes a gun owned, ClickSelect stores the
 * choice and shows the next button, and NextPlayBtn moves on to the mission panel.
 */
using System.Globalization;
using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.FrontEnd;

/// <summary>
/// The gun shop: a buy button with the price for a gun not owned, a select button for an owned one, a mark on the
/// gun just selected, and the way on to the level list once a gun has been selected in this visit.
/// </summary>
public class GunsPurchase : Behaviour
{
    const int GunCount = 5;

    public List<GameObject?> _LockCharImage = new();
    public List<GameObject?> _UnLockCharImage = new();
    public List<GameObject?> _buttonSelect = new();
    public List<GameObject?> _buttonSelected = new();
    public List<GameObject?> _buttonBuy = new();
    public List<string> _WeaponName = new();
    public List<GameObject?> GunsClick = new();
    public GameObject? weaponPenal;
    public GameObject? MainMenuPenal;
    public GameObject? MissionPenal;
    public GameObject? PLaynextbtn;
    public GameObject? PoupPenal;
    public UiText? _CoinText;

    protected override void Awake() => btnhide();

    protected override void Start()
    {
        UnlockGuns();
        ShowCoins();
        Show(PLaynextbtn, false);
        ShowInformationCharacter();
    }

    protected override void Update() => ShowCoins();

    public void btnhide()
    {
        for (int j = 0; j < _buttonSelect.Count; j++)
        {
            Show(_buttonSelected, j, false);
            Show(_buttonSelect, j, false);
        }
    }

    public void UnlockGuns()
    {
        for (int k = 0; k < GunCount; k++)
        {
            if (!Owned(k)) continue;
            Show(_buttonBuy, k, false);
            Show(_buttonSelect, k, true);
            if (k == 0) Show(_buttonSelected, 0, false);
        }
    }

    public void ShowInformationCharacter()
    {
        for (int j = 0; j < _buttonSelected.Count; j++) Show(_buttonSelected, j, false);
        if (Key(0) is string first && Prefs.GetInt(first) >= 1)
        {
            // The stored gun is offered with a select button, not the mark; the next button stays
            // hidden until ClickSelect runs.
            int c = Prefs.GetInt(PrefKeys.ChooseGun);
            Show(_buttonSelected, c, false);
            Show(_buttonSelect, c, true);
        }
    }

    /// <summary>
    /// Looking at a gun drops the selection mark and hides the next button, but the choice stored
    /// in Prefs stays.
    /// </summary>
    public void ClickGun(int k)
    {
        for (int j = 0; j < GunsClick.Count; j++) Show(GunsClick, j, false);
        for (int j = 0; j < GunCount; j++)
        {
            if (!Owned(j)) continue;
            Show(_buttonSelected, j, false);
            Show(_buttonSelect, j, true);
        }
        Show(PLaynextbtn, false);
        Show(GunsClick, k, true);
    }

    public void ClickSelect(int numberButton)
    {
        for (int j = 0; j < _buttonSelected.Count; j++) Show(_buttonSelected, j, false);
        // Owned guns get their select buttons back first; only then is the chosen one's swapped
        // for the mark. The other order would leave both showing.
        for (int j = 0; j < GunCount; j++) if (Owned(j)) Show(_buttonSelect, j, true);
        Show(_buttonSelected, numberButton, true);
        Show(_buttonSelect, numberButton, false);
        // ChooseGun is read back by this shop, Gunslteded by LevelsControl to test a mission's
        // gun, so both must change together.
        Prefs.SetInt(PrefKeys.ChooseGun, numberButton);
        Prefs.SetInt(PrefKeys.Gunslteded, numberButton);
        Log.Info(Prefs.GetInt(PrefKeys.Gunslteded).ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
        Show(PLaynextbtn, true);
    }

    public void BuyUnlockCharacter(int number)
    {
        Show(PLaynextbtn, false);
        Log.Info(number.ToString(CultureInfo.InvariantCulture));
        // The price is the text of the buy button's first child, so that label is data: "1500"
        // reads as 1500, while "1,500" is refused because NumberStyles.Float allows no thousands
        // separator. NaN must be refused too, as the balance test below would let it through and
        // the balance would become NaN. A number outside the list also ends in the warning, with
        // nothing charged.
        var label = number >= 0 && number < _buttonBuy.Count ? _buttonBuy[number] : null;
        var text = label != null && label.Transform.ChildCount > 0 ? label.Transform.GetChild(0).GameObject.GetComponent<UiText>() : null;
        if (text == null || !float.TryParse(text.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float price) || !float.IsFinite(price))
        {
            Log.Warning($"GunsPurchase: gun {number} has no price label that reads as a number");
            return;
        }
        string name = Key(number) ?? "";
        Log.Info(name + "    Pay " + price.ToString(CultureInfo.InvariantCulture));
        // A balance equal to the price is enough: 500 coins buy a gun at 500 and leave 0.
        if (Prefs.GetFloat(PrefKeys.CoinCollected) < price)
        {
            Show(PoupPenal, true);
            return;
        }
        if (number >= 0 && number < GunCount && Key(number) != null)
        {
            Prefs.SetInt(PrefKeys.WeaponUnlock(name), 1);
            // Stored one higher than the index, so gun 2 gives 3.
            Prefs.SetInt(PrefKeys.GunBuyItem, number + 1);
        }
        else if (number == 5 && Key(5) != null) Prefs.SetInt(PrefKeys.WeaponUnlock(name), 1);
        float balance = Prefs.GetFloat(PrefKeys.CoinCollected) - price;
        Prefs.SetFloat(PrefKeys.CoinCollected, balance);
        ShowCoins();
        Show(_buttonBuy, number, false);
        Show(_buttonSelect, number, true);
        Prefs.Save();
        string value = name.Length > 0 ? Prefs.GetInt(name).ToString(CultureInfo.InvariantCulture) : "0";
        Log.Info(value + "     " + price.ToString(CultureInfo.InvariantCulture) + " name of gun " + name + "       "
            + balance.ToString(CultureInfo.InvariantCulture) + "       " + number.ToString(CultureInfo.InvariantCulture));
    }

    public void backBtn()
    {
        Show(weaponPenal, false);
        Show(MainMenuPenal, true);
    }

    /// <summary>
    /// Clears the marks and the next button, so coming back to the shop needs a new selection to go
    /// on; the stored choice is kept.
    /// </summary>
    public void NextPlayBtn()
    {
        Show(weaponPenal, false);
        Show(MissionPenal, true);
        Show(PLaynextbtn, false);
        for (int j = 0; j < GunCount; j++)
        {
            if (!Owned(j)) continue;
            Show(_buttonSelected, j, false);
            Show(_buttonSelect, j, true);
        }
    }

    /// <summary>
    /// Closes the pop-up, despite its name; BuyUnlockCharacter opens it.
    /// </summary>
    public void PoupPenalShow()
    {
        Show(PoupPenal, false);
        Show(PLaynextbtn, false);
    }

    /// <summary>The gun's unlock key, or null past the end of the name list.</summary>
    string? Key(int gun) => gun >= 0 && gun < _WeaponName.Count && !string.IsNullOrEmpty(_WeaponName[gun]) ? _WeaponName[gun] : null;

    /// <summary>
    /// Exactly 1 counts as owned; a gun with no name in the list never does.
    /// </summary>
    public bool Owned(int gun) => Key(gun) is string k && Prefs.GetInt(PrefKeys.WeaponUnlock(k)) == 1;

    void ShowCoins()
    {
        if (_CoinText != null) _CoinText.SetNumber(Prefs.GetFloat(PrefKeys.CoinCollected));
    }

    static void Show(GameObject? go, bool active) => go?.SetActive(active);

    // a stored index outside a list (a damaged "ChooseGun") touches nothing
    static void Show(List<GameObject?> list, int i, bool active)
    {
        if (i >= 0 && i < list.Count) list[i]?.SetActive(active);
    }
}
