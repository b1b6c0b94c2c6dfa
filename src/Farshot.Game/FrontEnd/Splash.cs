using Farshot.Engine;

namespace Farshot.Game.FrontEnd;

/// <summary>The splash scene's timer: two game seconds, then the menu scene.</summary>
public class Splash : Behaviour
{
    protected override void Start()
    {
        Invoke(nameof(PlayScene), 2f);
    }

    public void PlayScene()
    {
        Scenes.LoadScene(1);
    }
}
