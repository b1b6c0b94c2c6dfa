using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.Mission;

/// <summary>The coin label: makes the first-run coin grant when it is shown, and shows the balance every frame.</summary>
public class cointxt : Behaviour
{
    public UiText? _CoinText;

    protected override void OnEnable()
    {
        SavedProgress.GrantFirstRunCoins(Prefs);
        // shown in the same frame, before the first Update
        _CoinText?.SetNumber(Prefs.GetFloat(PrefKeys.CoinCollected));
    }

    protected override void Update() => _CoinText?.SetNumber(Prefs.GetFloat(PrefKeys.CoinCollected));
}
