/*
 * Drives the first-person player from one Update per frame. Each frame takes either the Climb or
 * the Walk path to set moveDirection, then handles death, camera height and animators, moves the
 * capsule, and last compares ground contact with the previous frame to detect take-off and
 * landing. Ground state and velocity read before the move therefore come from an earlier one.
 * Damage may be called from outside at any time; it only lowers hitpoints and gives feedback, and
 * Update acts on the result.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform;
using Farshot.Game.Weapons;

namespace Farshot.Game.Player;

/// <summary>
/// The first-person player: walking, running, crouching, jumping and ladder climbing from the virtual axes and
/// buttons; footstep, jump, landing and hurt sounds; the weapon and head animators; the eased crouch camera;
/// hit points with regeneration, their label and the pain overlay; fall damage; and death.
/// </summary>
public class playercontroller : Behaviour
{
    /// <summary>Below this share of the current speed the player counts as standing still (no footsteps).</summary>
    public const float MovingRatio = 0.1f;
    /// <summary>Head room needed above the player's origin to crouch or stand up.</summary>
    public const float HeadRoom = 2.2f;
    /// <summary>
    /// Seconds after a landing during which another landing stays silent, so small hops do not
    /// rattle.
    /// </summary>
    public const float LandSoundGap = 0.8f;
    /// <summary>Damage at or above this flashes the pain overlay.</summary>
    public const float PainFlashDamage = 10f;
    /// <summary>Below this many hit points the overlay stays off.</summary>
    public const float OverlayCut = 22f;

    public Transform? mycamera;
    public Transform? reference;
    public float jumpHeight = 2f;
    public float jumpinterval = 1.5f;
    /// <summary>
    /// Game time that must have passed before a jump is accepted; at first it blocks jumps for the
    /// opening 1.2 seconds.
    /// </summary>
    public float nextjump = 1.2f;
    public float maxhitpoints = 1000f;
    public float hitpoints = 1000f;
    /// <summary>
    /// Hit points regained per second: at 100, an almost empty player needs about ten seconds to
    /// reach 1000.
    /// </summary>
    public float regen = 100f;
    public UiText? healthtext;
    public AudioClip?[] hurtsounds = [];
    public float alpha;
    public Transform? recoilCamera;
    public float gravity = 20f;
    public float rotatespeed = 4f;
    public float speed;
    public float normalspeed = 4f;
    public float runspeed = 8f;
    public float crouchspeed = 1f;
    public float crouchHeight = 1f;
    public bool crouching;
    public float normalHeight = 2f;
    public float camerahighposition = 1.75f;
    public float cameralowposition = 0.9f;
    public float cameranewpositionY;
    public Vector3 cameranewposition;
    public float cameranextposition;
    public float dampTime = 2f;
    public float moveAmount;
    public float smoothSpeed = 2f;
    public Vector3 forward = Vector3.UnitZ;
    public Vector3 moveDirection = Vector3.Zero;
    public Vector3 right;
    public float movespeed;
    public Vector3 localvelocity;
    /// <summary>
    /// This flag and the ladder position, forward and climb direction are only read in this class;
    /// whatever detects the ladder has to set them before Climb can work.
    /// </summary>
    public bool climbladder;
    public Quaternion ladderRotation = Quaternion.Identity;
    public Vector3 ladderposition;
    public Vector3 ladderforward = Vector3.UnitZ;
    public Vector3 climbdirection = Vector3.UnitY;
    public float climbspeed = 2f;
    public bool canclimb = true;
    public Vector3 addVector = Vector3.Zero;
    public bool running;
    public bool canrun = true;
    public AudioSource? myAudioSource;
    public AudioSource? myAudioSource2;
    public AudioClip? walkloop, runloop, crouchloop, climbloop;
    public AudioClip? jumpclip, landclip;
    public Vector3 targetDirection = Vector3.Zero;
    public bool canrun2 = true;
    public bool hideselectedweapon;
    public Vector3 targetVelocity;
    public float falldamage;
    public float airTime;
    public float falltreshold = 2f;
    public bool prevGrounded;
    public Transform? Deadplayer;
    /// <summary>A copy of <see cref="Deadplayer"/> made with the player and held back hidden; shown at death in its place.</summary>
    public GameObject? DeadplayerReady;
    public Transform? weaponroot;
    public Animator? weaponanimator;
    public Transform? head;
    public Animator? headanimator;
    public int mask = Layers.DefaultRaycastLayers;
    public CharacterController? controller;
    public float leanAmt;
    public playerrotate? rotatescript;
    public weaponselector? inventory;
    public float nextcheck;
    public GameObject? PainFadeObject;
    public PainFade? _PainFadeScript;
    public Color paincolor;

    Image? _overlay;
    Transform? _camera;

    protected override void Awake()
    {
        // A helper object that carries only the camera's yaw, so the player's own rotation need
        // not match the view.
        reference = CreateObject("playerController reference").Transform;
        // weaponroot and head must be assigned before this runs, otherwise the animators stay null
        // and are skipped.
        weaponanimator = weaponroot?.GetComponent<Animator>();
        headanimator = head?.GetComponent<Animator>();
        controller = GetComponent<CharacterController>();
        rotatescript = GetComponent<playerrotate>();
        inventory = GetComponent<weaponselector>();
    }

    protected override void Start()
    {
        // Footsteps and Climb divide by speed, so it needs a value before the first Update.
        speed = normalspeed;
        cameranextposition = camerahighposition;
        _overlay = PainFadeObject?.GetComponent<Image>();
        if (_overlay != null)
        {
            // The overlay's own colour is kept as the one Damage hands to the fade, and the image
            // stays off until a hit.
            paincolor = _overlay.Color;
            _overlay.Enabled = false;
        }
        _PainFadeScript = PainFadeObject?.GetComponent<PainFade>();
        _camera = World.FindWithTag("MainCamera")?.Transform ?? mycamera;
    }

    protected override void Update()
    {
        var cc = controller!;
        float dt = Time.DeltaTime;
        float now = Time.GameTime;

        // Taking yaw alone keeps walking level and at full speed when the player looks up or down.
        reference!.Rotation = Engine.Rotation.Euler(0f, mycamera!.EulerAngles.Y, 0f);
        forward = reference.Forward;
        // A quarter turn of forward in the ground plane: (0, 0, 1) gives (1, 0, 0).
        right = new Vector3(forward.Z, 0f, -forward.X);

        float h = Input.GetAxisRaw("Horizontal");
        float v = Input.GetAxisRaw("Vertical");
        localvelocity = Transform.InverseTransformDirection(cc.Velocity);

        // Touching the ground hands control back to Walk, so a player can step away from the foot
        // of a ladder.
        if (climbladder && !cc.IsGrounded && canclimb) Climb(v, dt);
        else Walk(cc, h, v, dt, now);

        // Fall damage is dealt further down, so a fall is judged here on the next Update.
        if (hitpoints <= 0f)
        {
            if (Deadplayer != null)
            {
                // The prepared body is used only while it still exists and is hidden; otherwise a
                // fresh copy is made from the template.
                if (DeadplayerReady is { IsDestroyed: false, ActiveSelf: false } ready)
                {
                    ready.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
                    ready.SetActive(true);
                    DeadplayerReady = null;
                }
                else Instantiate(Deadplayer.GameObject, Transform.Position, Transform.Rotation);
            }
            Destroy(GameObject);
        }

        if (_camera != null)
        {
            var local = _camera.LocalPosition;
            // Closes a share of the remaining distance each frame. With dt 0.05 the share is 0.2,
            // so crouching from 1.75 towards 0.9 gives 1.58. The cap at 1 stops a long frame from
            // overshooting.
            cameranewpositionY = local.Y + (cameranextposition - local.Y) * MathF.Min(MathF.Max(4f * dt, 0f), 1f);
            cameranewposition = new Vector3(local.X, cameranewpositionY, local.Z);
            _camera.LocalPosition = cameranewposition;
        }

        SetAnimator(weaponanimator, cc.IsGrounded);
        SetAnimator(headanimator, cc.IsGrounded);

        cc.Move(moveDirection * dt);

        // Read again because the move has just changed it; comparing it with prevGrounded reveals
        // the frame of take-off or landing.
        bool grounded = cc.IsGrounded;
        if (prevGrounded && !grounded) myAudioSource2?.PlayOneShot(jumpclip);
        if (!prevGrounded && grounded)
        {
            // airTime still holds the whole fall here, since Walk clears it only on the next
            // grounded frame. With falldamage 10, three seconds in the air cost 60 hit points.
            if (airTime > falltreshold) Damage(airTime * falldamage * 2f);
            if (myAudioSource != null && !myAudioSource.IsPlaying && now > nextcheck) myAudioSource2?.PlayOneShot(landclip);
            // Renewed on silent landings too, so a quick series of bounces stays quiet until a
            // long enough gap.
            nextcheck = now + LandSoundGap;
        }
        prevGrounded = cc.IsGrounded;

        if (hitpoints < maxhitpoints) hitpoints += regen * dt;

        // a tenth of the hit points, halves to the even neighbour, never a fraction part
        healthtext?.SetNumber((int)Mathf.Round(hitpoints / 10f));
    }

    void Climb(float v, float dt)
    {
        if (inventory != null) inventory.hideweapons = true;
        // Time on a ladder must not count as falling, or stepping off could hurt.
        airTime = 0f;
        crouching = false;

        if (myAudioSource != null)
        {
            // Climb does not set speed, so the ratio uses the value left by the last Walk.
            if (localvelocity.Length() / speed >= MovingRatio)
            {
                SwapClip(myAudioSource, climbloop);
                if (!myAudioSource.IsPlaying) { myAudioSource.Loop = true; myAudioSource.Play(); }
            }
            else myAudioSource.Stop();
        }

        addVector = ladderposition - Transform.Position;
        // Pulls the player towards the ladder position and stops within 0.05 units, so that the
        // pull does not swing back and forth across it.
        addVector = addVector.Length() > 0.05f ? (addVector).Normalized() : Vector3.Zero;

        // Mouse or touch turning would fight the turn towards the ladder below; Walk switches it
        // on again.
        if (rotatescript != null) rotatescript.Enabled = false;

        targetDirection = (climbdirection * v).Normalized() + addVector;
        // Replaces the vertical part as well, so gravity gathered earlier has no effect on the
        // ladder.
        moveDirection = targetDirection * climbspeed;

        var look = Engine.Rotation.LookRotation(ladderforward, Vector3.UnitY);
        Transform.Rotation = Engine.Rotation.Lerp(Transform.Rotation, look, Mathf.Clamp01(8f * dt));
    }

    void Walk(CharacterController cc, float h, float v, float dt, float now)
    {
        if (inventory != null) inventory.hideweapons = false;
        if (rotatescript != null) rotatescript.Enabled = true;

        // Normalizing keeps diagonal movement from being faster than straight movement.
        targetDirection = (right * h + forward * v).Normalized();
        targetVelocity = targetDirection;

        if (cc.IsGrounded)
        {
            airTime = 0f;
            if (Input.GetButtonDown("Crouch")) crouchcheck();

            float height = crouching ? crouchHeight : normalHeight;
            canrun = !crouching;
            // The centre is kept at half the height so the capsule's foot stays at the origin:
            // height 1 gives 0.5, height 2 gives 1. It is written only on a change.
            if (cc.Height != height || cc.Center.Y != height * 0.5f)
            {
                cc.Center = new Vector3(0f, height * 0.5f, 0f);
                cc.Height = height;
            }
            canrun2 = !crouching;
            // These flags change only on the ground, so a player who leaves it crouched cannot
            // climb or run until standing on it again.
            canclimb = !crouching;
            leanAmt = crouching ? 1f : 0f;
            cameranextposition = crouching ? cameralowposition : camerahighposition;

            // A held button repeats the jump, but airborne frames keep pushing nextjump ahead, so
            // the wait of jumpinterval effectively starts at landing.
            if (Input.GetButton("Jump") && now > nextjump)
            {
                nextjump = now + jumpinterval;
                // Despite its name, jumpHeight is the upward launch speed. At 2 with gravity 20
                // the rise lasts about 0.1 seconds.
                moveDirection.Y = jumpHeight;
                myAudioSource?.PlayOneShot(jumpclip);
                weaponanimator?.SetBool("jump", true);
                headanimator?.SetBool("jump", true);
                // Jumping also stands the player up, if crouchcheck finds room.
                if (crouching) crouchcheck();
            }
            else
            {
                weaponanimator?.SetBool("jump", false);
                headanimator?.SetBool("jump", false);
            }

            if (myAudioSource != null) Footsteps(myAudioSource);
        }
        else
        {
            airTime += dt;
            moveDirection.Y -= gravity * dt;
            nextjump = now + jumpinterval;
            myAudioSource?.Pause();
        }

        // Needs forward velocity already above 0.5, so a run builds from a walk and does not start
        // sideways or backwards.
        running = Input.GetButton("Fire2") && canrun && canrun2 && localvelocity.Z > 0.5f;
        speed = running ? runspeed : crouching ? crouchspeed : normalspeed;
        targetVelocity *= speed;
        // Only the horizontal parts are replaced; Y carries the jump and gravity from frame to
        // frame.
        moveDirection.X = targetVelocity.X;
        moveDirection.Z = targetVelocity.Z;
    }

    /// <summary>
    /// Runs before Walk updates speed, so the loop is chosen from the previous frame's speed.
    /// Standing still pauses the loop, which can then resume where it stopped.
    /// </summary>
    void Footsteps(AudioSource source)
    {
        if (localvelocity.Length() / speed >= MovingRatio)
        {
            var clip = source.Clip;
            // Running and crouching replace only the other known loops, so the source must start
            // with one of them as its clip.
            if (speed == runspeed) { if (clip == walkloop || clip == crouchloop) SwapClip(source, runloop); }
            else if (speed == crouchspeed) { if (clip == walkloop || clip == runloop) SwapClip(source, crouchloop); }
            else SwapClip(source, walkloop);
            if (!source.IsPlaying) { source.Loop = true; source.Play(); }
        }
        else source.Pause();
    }

    /// <summary>A new clip stops the old one, so the loop below starts the new sound.</summary>
    static void SwapClip(AudioSource source, AudioClip? clip)
    {
        if (source.Clip == clip) return;
        if (source.IsPlaying) source.Stop();
        source.Clip = clip;
    }

    void SetAnimator(Animator? animator, bool grounded)
    {
        if (animator == null) return;
        animator.SetBool("grounded", grounded);
        animator.SetFloat("speed", localvelocity.Length(), dampTime, 0.1f);
    }

    /// <summary>Crouches or stands up, but only with nothing within head room above.</summary>
    public void crouchcheck()
    {
        if (!Physics.Raycast(Transform.Position, Vector3.UnitY, HeadRoom, mask)) crouching = !crouching;
    }

    /// <summary>
    /// Gives feedback and subtracts hit points but never destroys the player; Update does that. The
    /// recoil scales with the blow: damage 60 sends 2.
    /// </summary>
    public void Damage(float damage)
    {
        recoilCamera?.GameObject.SendMessage("dorecoil", damage / 30f, SendMessageOptions.DontRequireReceiver);

        // Needs at least two clips, because slot 0 is held out of the draw, and stays silent while
        // the footstep source is playing.
        if (myAudioSource != null && !myAudioSource.IsPlaying && hitpoints >= 0f && hurtsounds.Length >= 2 && myAudioSource2 != null)
        {
            int i = Random.Range(1, hurtsounds.Length);
            var clip = hurtsounds[i];
            myAudioSource2.Clip = clip;
            myAudioSource2.Pitch = 0.9f + 0.1f * Random.Value;
            myAudioSource2.Play();
            // The clip just played moves to slot 0, outside the random range, so the same sound is
            // not drawn twice in a row. This reorders the array in place.
            hurtsounds[i] = hurtsounds[0];
            hurtsounds[0] = clip;
        }

        hitpoints -= damage;

        if (damage >= PainFlashDamage && _overlay != null)
        {
            _overlay.Enabled = true;
            _PainFadeScript?.StartFadeIn(paincolor, 0.5f);
        }
        // Comes after the flash so that low health wins: a hit of 10 at 25 hit points leaves 15,
        // and the overlay just enabled goes off again.
        if (hitpoints < OverlayCut && _overlay != null) _overlay.Enabled = false;
    }
}
