/*
 * Holds the loading panel back until the consent question has an answer, either one found in the
 * preferences at Awake or one given by a button through Answer.
 */
using Farshot.Engine;
using Farshot.Game.Platform.Veloq;
using Farshot.Game.State;

namespace Farshot.Game.FrontEnd;

/// <summary>The consent panel: asked once, the answer stored and handed to the second ad network.</summary>
public class MyGDPR : Behaviour
{
    public GameObject? PrivacyPenal;
    public GameObject? LoadingPanel;
    public string PrivacyPolicyURL = "";

    protected override void Awake()
    {
        // Only a stored 1 skips the question; otherwise both panels stay as the scene has them.
        if (Prefs.GetInt(PrefKeys.GDPRPenal) != 1) return;
        SceneRef.SetActive(this, PrivacyPenal, false, nameof(PrivacyPenal));
        SceneRef.SetActive(this, LoadingPanel, true, nameof(LoadingPanel));
    }

    public void AcceptGdprButton() => Answer(true);

    public void RejectGdprButton() => Answer(false);

    public void PrivacyLink() => World.Application.OpenURL(PrivacyPolicyURL);

    void Answer(bool accepted)
    {
        var consent = new MetaData("gdpr");
        consent.Set("consent", accepted ? "true" : "false");
        VeloqAds.For(World).SetMetaData(consent);
        Prefs.SetInt(PrefKeys.AdmobGdpr, accepted ? 1 : 0);
        // Kept apart from the answer itself, so a refusal (answer 0, this flag 1) also counts as
        // answered.
        Prefs.SetInt(PrefKeys.GDPRPenal, 1);
        Prefs.Save();
        SceneRef.SetActive(this, PrivacyPenal, false, nameof(PrivacyPenal));
        SceneRef.SetActive(this, LoadingPanel, true, nameof(LoadingPanel));
    }
}
