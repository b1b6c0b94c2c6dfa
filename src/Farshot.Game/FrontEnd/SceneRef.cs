using Farshot.Engine;

namespace Farshot.Game.FrontEnd;

/// <summary>Names a scene reference that was left empty, once per component and field, instead of failing silently.</summary>
internal static class SceneRef
{
    public static bool Missing(Behaviour owner, object? value, string field)
    {
        if (value != null) return false;
        owner.Log.Error($"{owner.GetType().Name} on {owner.Name}: {field} is not set");
        return true;
    }

    public static void SetActive(Behaviour owner, GameObject? go, bool active, string field)
    {
        if (!Missing(owner, go, field)) go!.SetActive(active);
    }
}
