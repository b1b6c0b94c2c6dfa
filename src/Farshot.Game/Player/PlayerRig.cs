using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform;
using Farshot.Game.Weapons;

namespace Farshot.Game.Player;

/// <summary>The parts of one built player, for scenes and tests.</summary>
public sealed class PlayerBuild
{
    public required GameObject Player { get; init; }
    public required playercontroller Controller { get; init; }
    public required weaponselector Selector { get; init; }
    public required playerrotate Rotate { get; init; }
    public required CharacterController Body { get; init; }
    public required Transform Camera { get; init; }
    public required CameraLook Look { get; init; }
    public required Transform[] Guns { get; init; }
    public required UiText HealthText { get; init; }
    public required UiText AmmoText { get; init; }
    public required UiText GrenadeText { get; init; }
    public required GameObject Aim { get; init; }
    public required GameObject PainOverlay { get; init; }
    public required FPSWeaponInputController Relay { get; init; }
    public required GameObject SitButton { get; init; }
    public required GameObject StandButton { get; init; }
    public required PlayerHud Hud { get; init; }
    public required HitMarker HitMarker { get; init; }
    public required CameraKick Kick { get; init; }
}

/// <summary>
/// Builds the player as a level holds it: the capsule with its sounds, selector, look and controller; the camera
/// with the vertical look, the weapon rig and five guns; the head rig; the heads-up labels and pain overlay;
/// and the touch-button relay.
/// </summary>
public static class PlayerRig
{
    public const int PlayerLayer = 9;
    /// <summary>Guns draw on this layer, seen only by the weapon camera, so they never sink into walls.</summary>
    public const int WeaponLayer = 8;
    public const string ObjectName = "playerController";

    public static PlayerBuild Build(World w, Vector3 position, float yaw = 0f, Action<playercontroller>? configure = null)
    {
        using var _ = w.BeginBuild();
        LookInput.Configure(w.Input);
        var sounds = PlayerSounds.For(w);

        var player = w.CreateObject(ObjectName);
        player.Tag = "Player";
        player.Layer = PlayerLayer;
        player.Transform.Position = position;
        player.Transform.Rotation = Engine.Rotation.Euler(0f, yaw, 0f);

        var body = player.AddComponent<CharacterController>();
        body.Radius = 0.4f;
        body.Height = 2f;
        body.Center = new Vector3(0f, 1f, 0f);
        var steps = player.AddComponent<AudioSource>();
        var voice = player.AddComponent<AudioSource>();

        var camera = w.CreateObject("Main Camera", player);
        camera.Tag = "MainCamera";
        camera.Transform.LocalPosition = new Vector3(0f, 1.75f, 0f);
        PlayerParts.AddCamera(camera);
        camera.GetComponent<Camera>()!.CullingMask = ~(1 << WeaponLayer);
        var look = camera.AddComponent<CameraLook>();
        var weaponCamera = w.CreateObject("Weapon Camera", camera);
        var wc = weaponCamera.AddComponent<Camera>();
        wc.ClearFlags = CameraClearFlags.DepthOnly;
        wc.Depth = 1f;
        wc.CullingMask = 1 << WeaponLayer;
        wc.FieldOfView = 32f;
        wc.NearClipPlane = 0.01f;

        // both rigs hang from the camera; the weapon rig's bob moves the guns, the head's moves nothing it carries
        var head = w.CreateObject("head", camera);
        head.AddComponent<Animator>().Controller = Art.ArtLibrary.Shared.Controller(Art.RigArt.HeadRig);
        var weaponRoot = w.CreateObject("weaponroot", camera);
        weaponRoot.AddComponent<Animator>().Controller = Art.ArtLibrary.Shared.Controller(Art.RigArt.WeaponRig);

        var marker = w.CreateObject("Hit marker", player).AddComponent<HitMarker>();
        var kick = camera.AddComponent<CameraKick>();
        var mount = new GunMount(player, weaponRoot, camera.Transform, wc, marker, kick);
        var guns = new Transform[GunTable.Guns.Length];
        for (int i = 0; i < guns.Length; i++) guns[i] = GunRig.Build(w, i, mount);

        var hud = PlayerHud.Build(w);
        var health = hud.Health;
        var ammo = hud.Ammo;
        var grenades = hud.Grenades;
        var aim = hud.Aim;
        var overlay = hud.PainOverlay;

        var selector = player.AddComponent<weaponselector>();
        selector.Weapons = guns;
        selector.switchsound = sounds.Switch;
        selector.myaudioSource = voice;
        selector.ammotext = ammo;
        selector.grenadetext = grenades;
        selector.AIM = aim;

        var rotate = player.AddComponent<playerrotate>();

        var pc = player.AddComponent<playercontroller>();
        pc.mycamera = camera.Transform;
        pc.healthtext = health;
        pc.hurtsounds = (AudioClip?[])sounds.Hurt.Clone();
        pc.recoilCamera = camera.Transform;
        // the loop starts on the walk sound: the controller swaps clips from there, and a crouched or running start found none
        steps.Clip = sounds.Walk;
        pc.myAudioSource = steps;
        pc.myAudioSource2 = voice;
        pc.walkloop = sounds.Walk;
        pc.runloop = sounds.Run;
        pc.crouchloop = sounds.Crouch;
        pc.climbloop = sounds.Climb;
        pc.jumpclip = sounds.Jump;
        pc.landclip = sounds.Land;
        pc.Deadplayer = DeadPlayer.Template(w).Transform;
        // the fallen body made now and held back, so a death mid-fight shows it instead of copying the template then
        pc.DeadplayerReady = w.Instantiate(pc.Deadplayer.GameObject);
        pc.DeadplayerReady.SetActive(false);
        pc.weaponroot = weaponRoot.Transform;
        pc.head = head.Transform;
        pc.mask = Layers.AllExcept(Layers.IgnoreRaycast, PlayerLayer);
        pc.PainFadeObject = overlay;
        configure?.Invoke(pc);

        var relay = hud.Controls.AddComponent<FPSWeaponInputController>();
        relay.SitBtn = hud.SitBtn;
        relay.StandBtn = hud.StandBtn;
        TouchWiring.Wire(w, hud, relay);
        var cursor = hud.Controls.AddComponent<CursorControl>();
        cursor.horizontal = rotate;
        cursor.vertical = look;
        var view = player.AddComponent<PlayerViewSettings>();
        view.view = camera.GetComponent<Camera>();
        view.touchControls = hud.Controls;
        view.cursor = cursor;
        var sit = hud.SitBtn;
        var stand = hud.StandBtn;

        return new PlayerBuild
        {
            Player = player, Controller = pc, Selector = selector, Rotate = rotate, Body = body,
            Camera = camera.Transform, Look = look, Guns = guns,
            HealthText = health, AmmoText = ammo, GrenadeText = grenades, Aim = aim, PainOverlay = overlay,
            Relay = relay, SitButton = sit, StandButton = stand, Hud = hud, HitMarker = marker, Kick = kick,
        };
    }


}
