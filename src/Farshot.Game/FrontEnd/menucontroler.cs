/*
 * Awake resets what an earlier scene may have left behind (time scale, cursor, banners), and
 * OnButtonClick then maps each button's string to panel switches or an outside link. Both tolerate
 * a missing AdNetworks instance.
 */
using Farshot.Engine;
using Farshot.Game.Services;

namespace Farshot.Game.FrontEnd;

/// <summary>The main menu: sets the menu up at creation and answers its buttons by their exact names.</summary>
public class menucontroler : Behaviour
{
    public GameObject? MainMenupanel;
    public GameObject? Levelpenal;
    public GameObject? Shop;
    public GameObject? ExitPenal;
    public bool PlayerPrefsFn;
    /// <summary>Where "RateUs", "More" and "Privicypolicy" lead.</summary>
    public FrontEndLinks Links = FrontEndLinks.GameDefaults();

    protected override void Awake()
    {
        // With the flag set, every creation of the menu wipes all stored preferences, including
        // the chosen gun that the shop view reads.
        if (PlayerPrefsFn) Prefs.DeleteAll();
        Prefs.Save();
        AdNetworks.Instance?.ShowBannerAdmob(true);
        Time.TimeScale = 1f;
        Cursor.Visible = true;
        // A scene that locked the cursor would otherwise leave the menu unusable by mouse.
        Cursor.LockState = CursorLockMode.None;
        // The loading screen turns on both banners; the menu keeps only the other one.
        AdNetworks.Instance?.ShowBannerRectAdmob(false);
    }

    public void OnButtonClick(string Click)
    {
        // Matching is case-sensitive, and an unknown name does nothing, so renaming a button's
        // string silently disconnects it.
        switch (Click)
        {
            // Play leads to the shop just as "Shop" does, but also runs an interstitial sequence
            // and logs an analytics event.
            case "Play":
                SceneRef.SetActive(this, MainMenupanel, false, nameof(MainMenupanel));
                SceneRef.SetActive(this, Shop, true, nameof(Shop));
                AdNetworks.Instance?.ExecuteSequence_Interstitial(0);
                FirebaseAnalytics.Event("Play_Button_Click", "playclick", "1");
                break;
            case "Shop":
                SceneRef.SetActive(this, Shop, true, nameof(Shop));
                SceneRef.SetActive(this, MainMenupanel, false, nameof(MainMenupanel));
                break;
            case "Exit":
            case "ExitNo":
                SceneRef.SetActive(this, MainMenupanel, true, nameof(MainMenupanel));
                break;
            case "RateUs":
                World.Application.OpenURL(Links.RateUsURL);
                break;
            case "More":
                Log.Info("more");
                World.Application.OpenURL(Links.MoreGamesURL);
                break;
            case "Privicypolicy":
                World.Application.OpenURL(Links.PrivacyPolicyURL);
                break;
        }
    }
}
