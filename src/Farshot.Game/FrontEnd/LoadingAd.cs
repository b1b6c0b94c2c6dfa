using System.Collections;
using Farshot.Engine;
using Farshot.Game.Services;

namespace Farshot.Game.FrontEnd;

/// <summary>The loading panel: four seconds of a bar and banners each time it is shown, then it uncovers the menu.</summary>
public class LoadingAd : Behaviour
{
    public const float Duration = 4f;

    public SceneLoad? async;
    public Image? loadingBar;
    public UiText? Loadingpercent;

    protected override void OnEnable()
    {
        Time.TimeScale = 1f;
        StartCoroutine(LoadBar(Duration));
        StartCoroutine(LoadingProgress(Duration));
        var front = AdNetworks.Instance;
        front?.ShowBannerRectAdmob(true);
        front?.ShowBannerAdmob(true);
    }

    IEnumerator LoadBar(float duration)
    {
        SceneRef.Missing(this, loadingBar, nameof(loadingBar));
        return ProgressBar.Run(Time, loadingBar, Loadingpercent, duration);
    }

    IEnumerator LoadingProgress(float duration)
    {
        yield return new WaitForSeconds(duration);
        AdNetworks.Instance?.ShowBannerRectAdmob(false);
        GameObject.SetActive(false);
    }
}
