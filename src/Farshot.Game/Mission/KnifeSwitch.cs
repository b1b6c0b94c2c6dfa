using Farshot.Engine;

namespace Farshot.Game.Mission;

/// <summary>The switch button the knife offer shows: a tap presses the weapon toggle, as the key does.</summary>
public class KnifeSwitch : Behaviour
{
    bool _held;

    public void Press()
    {
        Input.SetButtonDown("Next");
        _held = true;
    }

    protected override void LateUpdate()
    {
        // a tap: the toggle sees one press, then the button lets go
        if (!_held) return;
        _held = false;
        Input.SetButtonUp("Next");
    }
}
