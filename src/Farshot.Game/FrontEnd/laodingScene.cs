/*
 * Start runs one coroutine that loads LoadingSceneIndex in the background and copies its progress
 * to the bar once a frame. The loaded scene is held back until progress reaches 0.9, then released
 * with the bar drawn full.
 */
using System.Collections;
using Farshot.Engine;

namespace Farshot.Game.FrontEnd;

/// <summary>Loads a scene in the background behind a bar, holding the switch until the bar is full.</summary>
public class laodingScene : Behaviour
{
    public SceneLoad? AsyOp;
    public Image? _LoadingBar;
    public int LoadingSceneIndex;

    protected override void Start() => StartCoroutine(Loading());

    IEnumerator Loading()
    {
        Log.Info("Code over Loading");
        Log.Info("No error over");
        AsyOp = Scenes.LoadSceneAsync(LoadingSceneIndex);
        // Set before the first yield, so the load cannot switch scenes ahead of the bar.
        AsyOp.AllowSceneActivation = false;
        SceneRef.Missing(this, _LoadingBar, nameof(_LoadingBar));
        while (true)
        {
            if (AsyOp.IsDone)
            {
                if (AsyOp.Progress == 0.9f)
                {
                    if (_LoadingBar != null) _LoadingBar.FillAmount = 1f;
                    AsyOp.AllowSceneActivation = true;
                }
                yield break;
            }
            if (_LoadingBar != null) _LoadingBar.FillAmount = AsyOp.Progress;
            // The comparison is exact: activation depends on the load reporting this very float.
            if (AsyOp.Progress == 0.9f)
            {
                if (_LoadingBar != null) _LoadingBar.FillAmount = 1f;
                AsyOp.AllowSceneActivation = true;
            }
            yield return null;
        }
    }
}
