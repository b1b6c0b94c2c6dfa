using Farshot.Engine;

namespace Farshot.Game.State;

/// <summary>Single-instance component base: the first active instance survives scene loads, later ones are destroyed.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    static T? instance;
    // the world the instances live in, so the static lookup has somewhere to look
    static World? home;

    static Singleton() => StaticState.RegisterReset(() => { instance = null; home = null; });

    public static T? Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed || instance.GameObject.IsDestroyed)
                instance = home?.FindObjectOfType<T>();
            return instance;
        }
    }

    protected override void Awake() => SingletonCreation();

    /// <summary>The base's creation step: survive scene loads, and keep only the first active instance.</summary>
    protected void SingletonCreation()
    {
        home = World;
        DontDestroyOnLoad(GameObject);
        var all = World.FindObjectsOfType<T>();
        for (int i = 1; i < all.Count; i++) Destroy(all[i].GameObject);
    }

    /// <summary>Lets a derived creation step tell the lookup which world to search.</summary>
    protected void RememberWorld() => home = World;
}
