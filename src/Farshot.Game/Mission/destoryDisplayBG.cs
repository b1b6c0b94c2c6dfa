using Farshot.Engine;

namespace Farshot.Game.Mission;

/// <summary>A background that hides itself one second of game time after its first frame.</summary>
public class destoryDisplayBG : Behaviour
{
    protected override void Update()
    {
        // each frame asks for the hide a second on; the first request is always due first, so later ones
        // would only pile up while time stands still
        if (!IsInvoking(nameof(destoryBG))) Invoke(nameof(destoryBG), 1f);
    }

    public void destoryBG() => GameObject.SetActive(false);
}
