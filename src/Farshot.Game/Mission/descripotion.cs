using Farshot.Engine;
using Farshot.Game.Scenes;

namespace Farshot.Game.Mission;

/// <summary>The description screen: Escape goes back to the splash scene, its button on to the first gameplay scene.</summary>
public class descripotion : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Scenes.LoadScene(BuildList.Splash);
    }

    public void next() => Scenes.LoadScene(BuildList.GameplayA);
}
