/*
 * Starts a mission from the level list. Start hides as many locks as Playlevels counts;
 * OnclickButton looks the level up in Missions, compares its gun with the one the shop stored in
 * Gunslteded, and either shows the buy-gun pop-up or starts the background load. Update then feeds
 * the progress of that load to the bar. The pop-up leads through BuyGunBTN to the weapon panel,
 * where another gun can be selected.
 */
using Farshot.Engine;
using Farshot.Game.Services;
using Farshot.Game.State;

namespace Farshot.Game.FrontEnd;

/// <summary>
/// The level list: hides the locks of the missions already unlocked, checks that the selected gun suits the
/// mission, stores its level index and loads its gameplay scene in the background.
/// </summary>
public class LevelsControl : Behaviour
{
    /// <summary>One mission as the list starts it; <see cref="Gun"/> -1 takes any gun.</summary>
    public readonly record struct Mission(int Gun, string? Message, int Scene, int LevelIndex);

    const string NorinceCQ = "Use upgraded Norince CQ Weapon to clear next mission";
    const string Sniper = "Use upgraded Sniper weapon to clear next mission";
    const string Blaster = "Use upgraded Blaster weapon to clear next mission";
    const string Knif = "Use upgraded Knif weapon to clear next mission";

    /// <summary>By level number 1 to 10 (entry 0 unused).</summary>
    public static readonly Mission[] Missions =
    [
        default,
        new(-1, null, 2, 0),
        new(-1, null, 2, 1),
        new(1, NorinceCQ, 2, 2),
        new(1, NorinceCQ, 2, 3),
        new(2, Sniper, 3, 4),
        new(2, Sniper, 3, 5),
        new(3, Blaster, 3, 6),
        new(3, Blaster, 3, 7),
        new(3, Blaster, 4, 8),
        new(4, Knif, 4, 9),
    ];

    public List<GameObject?> LevelUnlocks = new();
    public GameObject? Mainmenupenal;
    public GameObject? Levelpeneal;
    public GameObject? LoadingPenal;
    public GameObject? BuyGunPoup;
    public GameObject? WeaponPenal;
    public UiText? Displaytext;
    public UiText? InfoText;
    public Image? loadbar;
    /// <summary>
    /// Null until a mission is started; Update leaves the bar alone until then.
    /// </summary>
    public SceneLoad? async;
    public int Levelplaye;

    protected override void Start()
    {
        if (!SceneRef.Missing(this, loadbar, nameof(loadbar))) loadbar!.FillAmount = 0f;
        Levelplaye = Prefs.GetInt(PrefKeys.Playlevels);
        // A count of 3 clears entries 0 to 2; a count above the list's length stops at its end.
        for (int i = 0; i < Levelplaye && i < LevelUnlocks.Count; i++)
            SceneRef.SetActive(this, LevelUnlocks[i], false, $"{nameof(LevelUnlocks)}[{i}]");
    }

    protected override void Update()
    {
        if (async != null && loadbar != null) loadbar.FillAmount = async.Progress;
    }

    public void OnclickButton(int levelno)
    {
        if (levelno >= 1 && levelno <= 10)
        {
            var m = Missions[levelno];
            // The gun must match exactly: mission 5 takes only gun 2, and gun 3 is refused as
            // well.
            if (m.Gun >= 0 && Prefs.GetInt(PrefKeys.Gunslteded) != m.Gun)
            {
                SceneRef.SetActive(this, BuyGunPoup, true, nameof(BuyGunPoup));
                // Message is set for each mission that names a gun. Entry 0 has Gun 0 and no
                // message, but the range test above keeps it out.
                if (!SceneRef.Missing(this, Displaytext, nameof(Displaytext))) Displaytext!.Text = m.Message!;
            }
            else
            {
                async = Scenes.LoadSceneAsync(m.Scene);
                // Missions 1 to 4 share scene 2, so this index is what tells them apart.
                Prefs.SetInt(PrefKeys.Levelnumber, m.LevelIndex);
                SceneRef.SetActive(this, LoadingPenal, true, nameof(LoadingPenal));
            }
        }
        // Reached after a refused gun as well as after a started load; with no AdNetworks instance
        // no ad is asked for.
        AdNetworks.Instance?.ExecuteSequence_Interstitial(0);
        FirebaseAnalytics.Event("Level_Number_" + levelno + "_Started", "selectlevel" + levelno, "1");
    }

    public void BuyGunBTN()
    {
        Log.Info("Click");
        SceneRef.SetActive(this, WeaponPenal, true, nameof(WeaponPenal));
        SceneRef.SetActive(this, Levelpeneal, false, nameof(Levelpeneal));
        SceneRef.SetActive(this, BuyGunPoup, false, nameof(BuyGunPoup));
    }

    public void backbutton()
    {
        Log.Info("Click");
        SceneRef.SetActive(this, Mainmenupenal, true, nameof(Mainmenupenal));
        SceneRef.SetActive(this, Levelpeneal, false, nameof(Levelpeneal));
        AdNetworks.Instance?.ExecuteSequence_Interstitial(0);
    }
}
