using Jitter2.Dynamics;

namespace Farshot.Engine;

/// <summary>One native body and the colliders riding on it: a rigid body's compound, or a lone collider's own static body.</summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody Native;
    public readonly Transform Transform;
    public readonly Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = new(1);
    public int SyncedVersion = int.MinValue;
    /// <summary>Slot in the world's body list, for removal without a search.</summary>
    public int Index = -1;
    /// <summary>How deep the transform sits in its hierarchy: parents write their pose before children.</summary>
    public int Depth;
    /// <summary>The transform's scale when the shapes were built; a change rebuilds them.</summary>
    public System.Numerics.Vector3 BuiltScale;
    /// <summary>A character controller's capsule: kinematic, moved only by its own Move.</summary>
    public bool Character;
    /// <summary>Moved in our own data since the native tree last saw it (characters, between steps).</summary>
    public bool NativeStale;
    /// <summary>A lone trigger moved in our data only; the native tree catches up before a query that may report it.</summary>
    public bool NativeLazy;
    /// <summary>Taken up again after being switched off: woken once more just before the next step.</summary>
    public bool WakeAtStep;

    public PhysicsBody(RigidBody native, Transform transform, Rigidbody? rigidbody)
    {
        Native = native;
        Transform = transform;
        Rigidbody = rigidbody;
        native.Tag = this;
    }

    /// <summary>Moves with the world: a dynamic or kinematic rigid body, or a character.</summary>
    public bool Moving => Rigidbody != null || Character;
}
