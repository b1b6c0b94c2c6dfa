using Farshot.Engine;
using Farshot.Game.Platform.HudMarkers;
using Farshot.Game.State;

namespace Farshot.Game.Mission;

/// <summary>A bomb site: the player walking in counts it once, hides its marker and prompt, and the trigger goes.</summary>
public class obj_trigger1 : Behaviour
{
    public GameObject? check_points;
    public GameObject? nextCP;
    public HudMarker? hud;
    public GameObject? touchControls;
    public GameObject? bgImage;

    bool _counted;

    protected override void OnTriggerEnter(Collider other)
    {
        // the object goes at the end of the frame; a second contact in the same frame must not count again
        if (_counted || !other.CompareTag("Player")) return;
        bgImage?.SetActive(true);
        HudMarkerManager.HideMarker(World, hud);
        check_points?.SetActive(false);
        Destroy(GameObject);
        _counted = true;
        GameManager.BoCount += 1;
    }

    public void hideTouchControls() => touchControls?.SetActive(false);
}
