namespace Farshot.Engine;

/// <summary>Which physics and navigation overlays the window draws; just switches, the window does the drawing.</summary>
public sealed class PhysicsDebugView
{
    public bool Colliders { get; set; }
    public bool Paths { get; set; }
    public bool NavigationGrid { get; set; }
    public bool Any => Colliders || Paths || NavigationGrid;
}
