using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Platform.Npc;

/// <summary>
/// The physical body of a character: its limbs' joints wait until death so they take the pose of the moment
/// it fell, and each limb's weight pulls at the middle of the limb, not at its joint, so the body folds.
/// </summary>
public class NpcRagdoll : Behaviour
{
    public CharacterJoint[] joints = [];
    public Rigidbody[] parts = [];
    /// <summary>Each part's centre of mass in its own space.</summary>
    public Vector3[] centres = [];
    public bool limp;
    /// <summary>The standing body's capsule that keeps the player from walking through it; gone once it falls.</summary>
    public Collider? blocker;
    float[] _calm = [];

    // a limb coming down slower than this sinks a few centimetres a step at most, which the plain contacts put
    // right; the sweep that keeps a fast thin limb out of the ground costs more than the rest of the body's
    // physics, so only the falling ones pay it (a body shoved or sliding along the ground does not)
    const float SweepSpeed = 1.5f;

    // the joints are made while the body still stands, so a death in the middle of a fight makes nothing
    protected override void Start()
    {
        foreach (var j in joints) j?.Prepare();
        PrepareFall();
    }

    /// <summary>The fall's working room, made when the body is placed or starts rather than when it dies.</summary>
    public void PrepareFall()
    {
        if (_calm.Length != parts.Length) _calm = new float[parts.Length];
    }

    public void GoLimp()
    {
        if (limp) return;
        limp = true;
        if (blocker != null) blocker.Enabled = false;
        PrepareFall();
        Array.Clear(_calm);
        foreach (var j in joints) if (j != null) j.Enabled = true;
        // thin limbs hitting the ground at speed must not sink into it
        foreach (var p in parts) if (p != null) { p.UseGravity = false; p.ContinuousCollision = true; }
    }

    public void Stiffen()
    {
        limp = false;
        if (blocker != null) blocker.Enabled = true;
        foreach (var j in joints) if (j != null) j.Enabled = false;
        foreach (var p in parts) if (p != null) { p.UseGravity = true; p.ContinuousCollision = false; }
    }

    protected override void FixedUpdate()
    {
        if (!limp) return;
        var g = Physics.Gravity;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p == null || p.IsKinematic || p.UseGravity) continue;
            // once a limb has come to rest the plain pull takes over, so the body can go to sleep
            bool still = p.Velocity.LengthSquared() < 0.01f && p.AngularVelocity.LengthSquared() < 0.04f;
            _calm[i] = still ? _calm[i] + Time.DeltaTime : 0f;
            if (_calm[i] > 0.5f) { p.UseGravity = true; p.ContinuousCollision = false; continue; }
            bool falling = -p.Velocity.Y > SweepSpeed;
            if (p.ContinuousCollision != falling) p.ContinuousCollision = falling;
            p.AddForceAtPosition(g * p.Mass, p.Transform.TransformPoint(centres[i]));
        }
    }
}
