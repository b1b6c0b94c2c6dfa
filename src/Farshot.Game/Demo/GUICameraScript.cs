/*
 * Draws two arrow buttons and, on a click, moves the linked camera script's view number one step,
 * wrapping at both ends.
 */
using Farshot.Engine;

namespace Farshot.Game.Demo;

/// <summary>The camera panel in the top right corner: steps through the viewpoints.</summary>
public class GUICameraScript : Behaviour
{
    public CameraScript? CS;

    protected override void OnGUI()
    {
        float w = Screen.Width;
        GUI.Box(new Rect(w - 150, 10, 140, 70), "");
        GUI.Label(new Rect(w - 140, 20, 100, 25), "Camera");
        if (GUI.Button(new Rect(w - 140, 40, 50, 25), "<--")) Step(-1);
        if (GUI.Button(new Rect(w - 90, 40, 50, 25), "-->")) Step(1);
    }

    void Step(int by)
    {
        if (CS == null) return;
        int last = CS.CameraViews.Count - 1;
        // An empty view list has no valid index; past this point, four views wrap -1 to 3 and 4 to
        // 0.
        if (last < 0) return;
        int next = CS.CameraViewNum + by;
        CS.CameraViewNum = next < 0 ? last : next > last ? 0 : next;
    }
}
