namespace Farshot.Engine;

/// <summary>Reaches the world's navigation from component code as <c>Navigation</c>, like <c>Physics</c>.</summary>
public static class NavigationAccess
{
    extension(Component component)
    {
        public NavigationSystem Navigation => NavigationSystem.Of(component.World);
    }

    extension(World world)
    {
        public NavigationSystem Navigation => NavigationSystem.Of(world);
    }
}
