using Farshot.Engine;
using Farshot.Game.Scenes;

namespace Farshot.Game.Tests.FrontEnd;

public class LauncherTests : GameTest
{
    [Theory]
    [InlineData("Training range", BuildList.TrainingRange)]
    [InlineData("Hit-point demo", BuildList.HitPointDemo)]
    [InlineData("Art gallery", BuildList.Gallery)]
    public void Each_button_of_the_menu_stand_in_opens_its_scene(string label, int scene)
    {
        World.Scenes.LoadNow(BuildList.Menu);
        Run.Step(2);
        Assert.False(World.Cursor.LockState == CursorLockMode.Locked);
        // The commands exist once a frame has been drawn, hence the steps above. Single also fails
        // the test if a label is missing or appears twice.
        var button = World.Gui.Commands.ToArray().Single(c => c.Kind == GuiCommandKind.Button && c.Text == label);
        World.Input.Script.MousePosition = button.Rect.Center;
        World.Input.Script.Hold(KeyCode.Mouse0);
        Run.Step();
        World.Input.Script.Release(KeyCode.Mouse0);
        Run.Step(2);
        Assert.Equal(scene, World.Scenes.ActiveIndex);
    }

    [Theory]
    [InlineData(BuildList.TrainingRange)]
    [InlineData(BuildList.HitPointDemo)]
    [InlineData(BuildList.Gallery)]
    public void Escape_goes_back_to_the_menu(int scene)
    {
        World.Scenes.LoadNow(scene);
        Run.Step(3);
        World.Input.Script.Tap(KeyCode.Escape);
        Run.Step(2);
        Assert.Equal(BuildList.Menu, World.Scenes.ActiveIndex);
    }
}
