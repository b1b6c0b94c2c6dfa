using Farshot.Engine;
using Farshot.Game.State;

namespace Farshot.Game.FrontEnd;

/// <summary>An older selector: hides the next levels' objects by keys nothing in the game writes.</summary>
public class levelselection : Behaviour
{
    public GameObject? Level2;
    public GameObject? Level3;
    public GameObject? Level4;

    protected override void Update()
    {
        if (Prefs.GetInt(PrefKeys.Level1) == 1) Level2?.SetActive(false);
        if (Prefs.GetInt(PrefKeys.Level2) == 1) Level3?.SetActive(false);
        if (Prefs.GetInt(PrefKeys.Level3) == 1) Level4?.SetActive(false);
    }
}
