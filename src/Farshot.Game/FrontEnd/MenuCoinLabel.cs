using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.FrontEnd;

/// <summary>The menu's coin balance: makes the first-run grant when shown, then follows "CoinCollected" every frame.</summary>
public class MenuCoinLabel : Behaviour
{
    public UiText? _CoinText;

    protected override void OnEnable()
    {
        SavedProgress.GrantFirstRunCoins(Prefs);
        Show();
    }

    protected override void Update() => Show();

    void Show() => _CoinText?.SetNumber(Prefs.GetFloat(PrefKeys.CoinCollected));
}
