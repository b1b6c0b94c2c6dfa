using Farshot.Engine;
using Farshot.Game.Platform;

namespace Farshot.Game.FrontEnd;

/// <summary>
/// While a full-screen ad is up, a clear sheet over the menu takes the clicks and the menu keys wait, so closing the
/// ad does not also press the button under its close button.
/// </summary>
public class AdShield : Behaviour
{
    public AdOverlay? overlay;
    public GameObject? sheet;

    public bool AdShowing => overlay?.Current != null;

    protected override void Update()
    {
        bool up = AdShowing;
        if (sheet != null && sheet.ActiveSelf != up) sheet.SetActive(up);
    }
}
