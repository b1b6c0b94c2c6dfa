using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Combatants;

/// <summary>
/// A random wanderer: every few seconds it picks a point in a square around the world's origin and either runs
/// towards it or stands, turning towards it all the while and falling when it has nothing underfoot.
/// </summary>
public class Enemy : Behaviour
{
    public const float Gravity = -90f;

    public float GravityMult = 1f;
    public float Slip = 10f;
    public float fallvelocity;
    public Vector3 moveDirection;
    public Animation? AnimationObject;
    public float Speed = 3f;
    public float PatolDistance = 200f;
    public float AiDelayMax = 10f;
    public float AiDelayMin = 1f;
    public AudioClip?[] footstepSound = [];
    public Vector3 targetPosition;
    public string RunPose = "Run";
    public string IdlePose = "Idle";
    public int state;
    public float timethink;
    public CharacterController? characterController;
    public float DistanceToGround = 0.1f;
    public bool isGrounded;

    protected override void Start()
    {
        AnimationObject ??= GetComponent<Animation>();
        characterController = GetComponent<CharacterController>();
        AnimationObject?.PlayQueued(IdlePose);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (timethink > 0f) timethink -= dt;
        else
        {
            // a fresh decision; the timer is not run down in this frame
            float x = Random.Range(-PatolDistance, PatolDistance);
            float z = Random.Range(-PatolDistance, PatolDistance);
            targetPosition = new Vector3(x, 0f, z);
            timethink = Random.Range(AiDelayMin, AiDelayMax);
            state = Random.Range(0, 2);
        }

        isGrounded = GroundChecking();

        var pos = Transform.Position;
        targetPosition.Y = pos.Y;
        var dir = (targetPosition - pos).Normalized();
        Transform.Rotation = Rotation.Lerp(Transform.Rotation, Rotation.LookRotation(dir), 5f * dt);

        switch (state)
        {
            case 0:
                AnimationObject?.CrossFade(RunPose, 0.3f);
                moveDirection = Vector3.Lerp(moveDirection, dir, Mathf.Clamp01(Slip * dt));
                break;
            case 1:
                AnimationObject?.CrossFade(IdlePose, 0.3f);
                moveDirection = Vector3.Zero;
                break;
        }

        moveDirection.Y = fallvelocity;
        characterController?.Move(moveDirection * Speed * dt);

        // never reset on landing: the pull keeps pressing it down
        if (!isGrounded) fallvelocity += GravityMult * Gravity * dt;
    }

    /// <summary>Whether the character stands on something.</summary>
    public bool GroundChecking()
    {
        var collider = GetComponent<Collider>();
        if (collider == null) return false;
        if (characterController != null && (characterController.CollisionFlags & CollisionFlags.Below) != 0) return true;
        return Physics.Raycast(collider.Bounds.Center, -Vector3.UnitY, DistanceToGround + 0.1f, Layers.AllLayers);
    }
}
