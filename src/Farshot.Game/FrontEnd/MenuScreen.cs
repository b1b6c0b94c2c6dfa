using Farshot.Engine;

namespace Farshot.Game.FrontEnd;

/// <summary>
/// Marks a screen or pop-up of the front end: while it is the top-most one shown, the keyboard and gamepad move
/// among its buttons, and Escape (or the pad's B) presses its back button.
/// </summary>
public class MenuScreen : Behaviour
{
    /// <summary>Pressed by Escape; none means Escape does nothing here (the consent question must be answered).</summary>
    public Button? BackButton;
    /// <summary>Where the focus starts when the screen comes up.</summary>
    public Button? FirstButton;
}
