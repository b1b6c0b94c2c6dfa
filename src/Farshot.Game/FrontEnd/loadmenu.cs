/*
 * Start runs two independent coroutines: one waits, shows the banners and then loads the menu
 * scene, while the other animates the bar and percentage for a random 8 to 10 seconds.
 */
using System.Collections;
using Farshot.Engine;
using Farshot.Game.Services;

namespace Farshot.Game.FrontEnd;

/// <summary>A timed loading screen before the menu scene: a few seconds of bar and banners, then the menu loads in the background.</summary>
public class loadmenu : Behaviour
{
    public SceneLoad? async;
    public Image? loadingBar;
    public UiText? Loadingpercent;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        StartCoroutine(LoadScene(Random.Range(6f, 8f)));
        StartCoroutine(LoadingProgress(Random.Range(8f, 10f)));
    }

    /// <summary>
    /// With the fixed 3 seconds before the banners, a wait of 6 to 8 starts the load 9 to 11
    /// seconds in.
    /// </summary>
    IEnumerator LoadScene(float wait)
    {
        yield return new WaitForSeconds(3f);
        var front = AdNetworks.Instance;
        front?.ShowBannerAdmob(true);
        front?.ShowBannerRectAdmob(true);
        yield return new WaitForSeconds(wait);
        async = Scenes.LoadSceneAsync(Farshot.Game.Scenes.BuildList.Menu);
        while (!async.IsDone)
        {
            if (loadingBar != null) loadingBar.FillAmount = async.Progress;
            yield return null;
        }
    }

    IEnumerator LoadingProgress(float duration)
    {
        // Without a yield this is an ordinary method, so the check runs as Start calls it.
        SceneRef.Missing(this, loadingBar, nameof(loadingBar));
        return ProgressBar.Run(Time, loadingBar, Loadingpercent, duration);
    }
}
