namespace Farshot.Engine;

/// <summary>Anything the world can destroy: game objects and their components.</summary>
public abstract class EngineObject
{
    /// <summary>True once the world has carried out a destroy (at the end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending;
    /// <summary>While Instantiate copies the tree this belongs to: its copy.</summary>
    internal EngineObject? CopiedAs;

    /// <summary>Present and not destroyed: the check game code uses before touching a reference.</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.IsDestroyed;
}
