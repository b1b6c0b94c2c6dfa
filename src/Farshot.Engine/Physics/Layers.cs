namespace Farshot.Engine;

/// <summary>Whether a query reports trigger colliders; the world's default is that it does.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

/// <summary>Layer numbers and masks with a meaning to the engine, and helpers to build masks.</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Objects on this layer are skipped by queries that use the default mask.</summary>
    public const int IgnoreRaycast = 2;
    public const int AllLayers = -1;
    /// <summary>Every layer except the ignore-ray-cast layer.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int m = 0;
        foreach (var l in layers) m |= Bit(l);
        return m;
    }

    public static int AllExcept(params ReadOnlySpan<int> layers) => ~Mask(layers);

    public static bool Contains(int mask, int layer) => (mask & Bit(layer)) != 0;

    static int Bit(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} is outside 0-31");
        return 1 << layer;
    }
}
