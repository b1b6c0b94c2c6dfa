using Farshot.Engine;
using Farshot.Game.Services;

namespace Farshot.Game.FrontEnd;

/// <summary>
/// What the desktop menu adds around the screens: quitting with a question first, the settings screen, the
/// rewarded video for coins, and closing pop-ups.
/// </summary>
public class MenuExtras : Behaviour
{
    public const string NoVideoText = "No video is ready right now. Try again in a few seconds.";

    public GameObject? ExitPenal;
    public GameObject? MessagePopup;
    public UiText? MessageText;
    public GameObject? MainMenupanel;
    public SettingsPanel? Settings;

    public void AskQuit() => ExitPenal?.SetActive(true);

    public void CancelQuit() => ExitPenal?.SetActive(false);

    public void QuitGame() => World.Application.Quit();

    public void OpenSettings() => Settings?.Open(MainMenupanel);

    /// <summary>A watched video pays 50 coins through the ad front; with none ready the player is told so.</summary>
    public void WatchVideo()
    {
        var front = AdNetworks.Instance;
        if (front != null && front.IsAnyRewardedAdAvailable())
        {
            front.ExecuteSequence_Rewarded(0);
            return;
        }
        ShowMessage(NoVideoText);
    }

    public void ShowMessage(string text)
    {
        if (MessageText != null) MessageText.Text = text;
        MessagePopup?.SetActive(true);
    }

    public void CloseMessage() => MessagePopup?.SetActive(false);

    public void ClosePopup(GameObject popup) => popup.SetActive(false);
}
