/*
 * Builds human figures in two stages. Build fills the art library with one mesh per body part and
 * with clips, stored under the style's key; the factories handed out by Register then look these
 * up and assemble a tree of objects, so Build has to come first. Skeleton gives joints and hit
 * zones, BuildBodyMeshes gives the shapes, and the part names tie the two together. Person makes
 * either an animated figure with hit zones or a corpse fixed in its death pose.
 */
using System.Numerics;
using Farshot.Engine;
using static Farshot.Game.Art.ArtKit;

namespace Farshot.Game.Art;

/// <summary>How one person looks: clothes, skin, headgear and build.</summary>
public sealed record BodyStyle(string Key, Color Top, Color TopDark, Color Legs, Color Boots, Color Skin, Color Hair,
    bool Helmet = false, bool Vest = false, bool Armed = false, float ArmLength = 1f, float Bulk = 1f, bool Monster = false);

/// <summary>
/// People: soldiers in two uniforms, civilians in three colours, the creeper's frame, corpses and the dead player.
/// A person is a tree of named body parts, each with its mesh and the size of its hit zone.
/// </summary>
public static class PeopleArt
{
    public const string SoldierOlive = "soldier.olive", SoldierDesert = "soldier.desert";
    public const string CivilianRed = "civilian.red", CivilianBlue = "civilian.blue", CivilianYellow = "civilian.yellow";
    public const string DeadPlayer = "deadplayer";
    /// <summary>
    /// A prefix rather than a full name: Register joins it to a style's key, as in
    /// "corpse.soldier.olive".
    /// </summary>
    public const string Corpse = "corpse";

    /// <summary>Body parts every person has, parents before children.</summary>
    public static readonly string[] PartNames =
    [
        "Hips", "Chest", "Head",
        "LeftUpperArm", "LeftLowerArm", "LeftHand", "RightUpperArm", "RightLowerArm", "RightHand",
        "LeftUpperLeg", "LeftLowerLeg", "RightUpperLeg", "RightLowerLeg",
    ];

    /// <summary>Clip names of people, for the legacy player.</summary>
    public static readonly string[] ClipNames = ["Idle", "Walk", "Run", "CrouchWalk", "Aim", "Shoot", "Hit", "Die"];

    /// <summary>
    /// Build and Register both walk this list, so a new entry gets its meshes, clips, living figure
    /// and corpse together. The key prefixes its library entries and must be unique. A style used
    /// outside the list needs its meshes and clips added before Person can use it.
    /// </summary>
    public static readonly BodyStyle[] Styles =
    [
        new(SoldierOlive, Palette.Olive, Palette.OliveDark, Palette.Olive, Palette.Boot, Palette.Skin, Palette.Hair, Helmet: true, Vest: true, Armed: true),
        new(SoldierDesert, Palette.Desert, Palette.DesertDark, Palette.Desert, Palette.Boot, Palette.SkinDark, Palette.Hair, Helmet: true, Vest: true, Armed: true),
        new(CivilianRed, Palette.ShirtRed, Palette.ShirtRed.Shade(0.8f), Palette.Jeans, Palette.Boot, Palette.Skin, Palette.Hair),
        new(CivilianBlue, Palette.ShirtBlue, Palette.ShirtBlue.Shade(0.8f), Palette.Slacks, Palette.Boot, Palette.SkinDark, Palette.Hair),
        new(CivilianYellow, Palette.ShirtYellow, Palette.ShirtYellow.Shade(0.8f), Palette.Jeans, Palette.Boot, Palette.Skin, Palette.Khaki),
    ];

    // part layout: parent, joint position, hit-zone centre and size in the part's space
    internal readonly record struct Bone(string Name, string? Parent, Vector3 Joint, Vector3 Centre, Vector3 Size);

    /// <summary>
    /// Joints are relative to the parent's joint, and hit zones to the part's own. Parents must
    /// come before children, because Person finds each parent among the parts already made. Each
    /// name must also match a mesh name from BuildBodyMeshes.
    /// </summary>
    internal static Bone[] Skeleton(BodyStyle s)
    {
        // ArmLength stretches the arms along y only; Bulk widens the trunk and moves shoulders and
        // hips apart. Leg lengths and the head follow neither, and Monster changes the meshes but
        // not the joints or hit zones.
        float a = s.ArmLength, k = s.Bulk;
        return
        [
            new("Hips", null, V(0, 0.95f, 0), V(0, 0, 0), V(0.34f * k, 0.2f, 0.2f * k)),
            new("Chest", "Hips", V(0, 0.1f, 0), V(0, 0.26f, 0), V(0.42f * k, 0.52f, 0.26f * k)),
            new("Head", "Chest", V(0, 0.55f, 0), V(0, 0.16f, 0.01f), V(0.24f, 0.3f, 0.27f)),
            new("LeftUpperArm", "Chest", V(-0.25f * k, 0.46f, 0), V(0, -0.15f * a, 0), V(0.12f, 0.3f * a, 0.12f)),
            new("LeftLowerArm", "LeftUpperArm", V(0, -0.3f * a, 0), V(0, -0.14f * a, 0), V(0.1f, 0.28f * a, 0.1f)),
            new("LeftHand", "LeftLowerArm", V(0, -0.28f * a, 0), V(0, -0.05f, 0), V(0.08f, 0.11f, 0.07f)),
            new("RightUpperArm", "Chest", V(0.25f * k, 0.46f, 0), V(0, -0.15f * a, 0), V(0.12f, 0.3f * a, 0.12f)),
            new("RightLowerArm", "RightUpperArm", V(0, -0.3f * a, 0), V(0, -0.14f * a, 0), V(0.1f, 0.28f * a, 0.1f)),
            new("RightHand", "RightLowerArm", V(0, -0.28f * a, 0), V(0, -0.05f, 0), V(0.08f, 0.11f, 0.07f)),
            new("LeftUpperLeg", "Hips", V(-0.1f * k, -0.05f, 0), V(0, -0.22f, 0), V(0.16f, 0.45f, 0.17f)),
            new("LeftLowerLeg", "LeftUpperLeg", V(0, -0.45f, 0), V(0, -0.21f, 0.02f), V(0.14f, 0.44f, 0.2f)),
            new("RightUpperLeg", "Hips", V(0.1f * k, -0.05f, 0), V(0, -0.22f, 0), V(0.16f, 0.45f, 0.17f)),
            new("RightLowerLeg", "RightUpperLeg", V(0, -0.45f, 0), V(0, -0.21f, 0.02f), V(0.14f, 0.44f, 0.2f)),
        ];
    }

    /// <summary>
    /// Makes one mesh per bone, drawn around that bone's joint so that it turns about the right
    /// point. A fresh builder after each Add keeps one part's shapes out of the next. Sizes repeat
    /// those in Skeleton by hand, so a change to one usually needs the same change in the other.
    /// </summary>
    internal static void BuildBodyMeshes(ArtLibrary lib, BodyStyle s)
    {
        float a = s.ArmLength, k = s.Bulk;
        var b = new MeshBuilder();
        // hips: belt and seat
        b.BevelBox(V(0, 0, 0), V(0.34f * k, 0.2f, 0.2f * k), 0.03f, s.Legs);
        // The belt is 0.02 wider and deeper than the hips at Bulk 1, so it shows outside them.
        b.Box(V(0, 0.08f, 0), V(0.36f * k, 0.05f, 0.22f * k), s.Armed ? Palette.Boot : s.TopDark);
        lib.Add($"{s.Key}/Hips", b); b = new MeshBuilder();
        // chest
        if (s.Monster)
        {
            b.BevelBox(At(V(0, 0.24f, 0.03f), V(20, 0, 0)), V(0.46f * k, 0.5f, 0.3f * k), 0.08f, s.Top);
            b.BevelBox(At(V(0, 0.3f, -0.1f), V(30, 0, 0)), V(0.3f, 0.3f, 0.18f), 0.06f, s.TopDark); // hump
            // Three spines up the back, at heights 0.2, 0.32 and 0.44.
            for (int i = 0; i < 3; i++) b.Cone(At(V(0, 0.2f + i * 0.12f, -0.16f), V(-70, 0, 0)), 0.04f, 0.12f, 5, Palette.Antler);
        }
        else
        {
            b.BevelBox(V(0, 0.26f, 0), V(0.4f * k, 0.52f, 0.24f * k), 0.05f, s.Top);
            b.Box(V(0, 0.5f, 0), V(0.12f, 0.06f, 0.12f), s.Skin); // neck
            if (s.Vest)
            {
                // The vest is a larger shell around the shirt, so their faces do not coincide. At
                // Bulk 1 its front is at z = 0.14 and the pouches reach 0.16; the pouches do not
                // scale with Bulk, so check them when changing it.
                b.BevelBox(V(0, 0.28f, 0), V(0.43f * k, 0.36f, 0.28f * k), 0.04f, s.TopDark);
                b.Box(V(-0.1f, 0.22f, 0.145f), V(0.09f, 0.11f, 0.03f), s.Top.Shade(0.9f));
                b.Box(V(0.1f, 0.22f, 0.145f), V(0.09f, 0.11f, 0.03f), s.Top.Shade(0.9f));
            }
            else b.Box(V(0, 0.46f, 0.1f), V(0.16f, 0.05f, 0.05f), s.TopDark); // collar
        }
        lib.Add($"{s.Key}/Chest", b); b = new MeshBuilder();
        // head
        if (s.Monster)
        {
            b.BevelBox(V(0, 0.14f, 0.06f), V(0.3f, 0.26f, 0.34f), 0.06f, s.Top);
            b.BevelBox(At(V(0, 0.02f, 0.14f), V(15, 0, 0)), V(0.26f, 0.1f, 0.26f), 0.03f, s.TopDark); // jaw
            b.Box(V(-0.08f, 0.18f, 0.23f), V(0.06f, 0.04f, 0.02f), Palette.Eye);
            b.Box(V(0.08f, 0.18f, 0.23f), V(0.06f, 0.04f, 0.02f), Palette.Eye);
            for (int i = -2; i <= 2; i++) b.Cone(At(V(i * 0.045f, 0.07f, 0.26f), V(180, 0, 0)), 0.015f, 0.05f, 4, Palette.Antler);
        }
        else
        {
            b.BevelBox(V(0, 0.15f, 0.01f), V(0.21f, 0.25f, 0.23f), 0.04f, s.Skin);
            b.Box(V(0, 0.13f, 0.125f), V(0.04f, 0.06f, 0.03f), s.Skin.Shade(0.92f)); // nose
            b.Box(V(-0.05f, 0.18f, 0.118f), V(0.035f, 0.02f, 0.01f), Palette.GunDark);
            b.Box(V(0.05f, 0.18f, 0.118f), V(0.035f, 0.02f, 0.01f), Palette.GunDark);
            // Headgear replaces hair: the style's hair colour is used only when there is no
            // helmet.
            if (s.Helmet)
            {
                b.Capsule(At(V(0, 0.25f, 0), V(0, 0, 0)) * Matrix4x4.Identity, 0.14f, 0f, 10, 6, s.TopDark);
                b.Box(V(0, 0.22f, 0), V(0.3f, 0.03f, 0.3f), s.TopDark);
            }
            else b.BevelBox(V(0, 0.27f, -0.01f), V(0.22f, 0.06f, 0.24f), 0.02f, s.Hair);
        }
        lib.Add($"{s.Key}/Head", b);
        // Both sides get the same shapes in their own joint's space; the offsets in Skeleton set
        // them left and right. Only the thigh pouch needs the side, to sit on the outer face.
        foreach (string side in new[] { "Left", "Right" })
        {
            b = new MeshBuilder();
            // The upper arm is 0.31 long while the elbow is 0.3 below the shoulder, so it slightly
            // overlaps the forearm and hides the joint.
            b.BevelBox(V(0, -0.15f * a, 0), V(0.11f, 0.31f * a, 0.11f), 0.025f, s.Top);
            lib.Add($"{s.Key}/{side}UpperArm", b); b = new MeshBuilder();
            // Sleeves cover the forearm on soldiers and monsters; only an unarmed human shows skin
            // here.
            b.BevelBox(V(0, -0.14f * a, 0), V(0.1f, 0.28f * a, 0.1f), 0.02f, s.Monster ? s.Top : s.Armed ? s.Top : s.Skin);
            lib.Add($"{s.Key}/{side}LowerArm", b); b = new MeshBuilder();
            b.BevelBox(V(0, -0.05f, 0.01f), V(0.08f, 0.11f, 0.07f), 0.015f, s.Armed ? Palette.Boot : s.Skin);
            if (s.Monster)
                for (int i = -1; i <= 1; i++) b.Cone(At(V(i * 0.025f, -0.1f, 0.02f), V(180, 0, 0)), 0.012f, 0.08f, 4, Palette.Antler);
            lib.Add($"{s.Key}/{side}Hand", b); b = new MeshBuilder();
            b.BevelBox(V(0, -0.22f, 0), V(0.15f, 0.46f, 0.16f), 0.03f, s.Legs);
            if (s.Armed) b.Box(V(side == "Left" ? -0.085f : 0.085f, -0.25f, 0.02f), V(0.03f, 0.1f, 0.09f), s.TopDark);
            lib.Add($"{s.Key}/{side}UpperLeg", b); b = new MeshBuilder();
            b.BevelBox(V(0, -0.19f, 0), V(0.13f, 0.38f, 0.14f), 0.025f, s.Legs);
            // The sole is 0.45 below the knee. From the hips at 0.95, minus 0.05, 0.45 and 0.45,
            // it lands on y = 0, so a change to leg length must also move the hips' joint.
            b.BevelBox(V(0, -0.41f, 0.04f), V(0.14f, 0.08f, 0.25f), 0.02f, s.Boots);
            lib.Add($"{s.Key}/{side}LowerLeg", b);
        }
    }

    /// <summary>The rifle a soldier holds (also the loose gun it drops), barrel along +z.</summary>
    internal static void BuildHeldRifle(ArtLibrary lib)
    {
        // One mesh serves every armed style, so it is added once and not under a style's key.
        var b = new MeshBuilder();
        b.Box(V(0, 0.02f, 0.12f), V(0.05f, 0.08f, 0.42f), Palette.Gunmetal);
        b.Cylinder(At(V(0, 0.035f, 0.33f), V(90, 0, 0)), 0.012f, 0.012f, 0.32f, 6, Palette.GunDark);
        b.Box(V(0, -0.03f, -0.16f), V(0.045f, 0.09f, 0.2f), Palette.Wood);
        b.Box(V(0, -0.06f, 0.1f), V(0.035f, 0.12f, 0.05f), Palette.GunDark);
        b.Box(V(0, -0.05f, -0.02f), V(0.03f, 0.08f, 0.03f), Palette.GunDark);
        lib.Add("rifle.held", b);
    }

    /// <summary>
    /// Fills the library that Person and BuildDeadPlayer read from, so it must run before their
    /// factories are used.
    /// </summary>
    public static void Build(ArtLibrary lib)
    {
        BuildHeldRifle(lib);
        foreach (var s in Styles)
        {
            BuildBodyMeshes(lib, s);
            // The clips depend only on whether the style is armed, but are stored under each
            // style's key. Person asks for "Idle" and "Die" by name, so both must be among them.
            foreach (var c in PersonClips.Make(s.Armed)) lib.Add(s.Key, c);
        }
        var body = new MeshBuilder();
        body.BevelBox(V(0, 0.12f, 0), V(0.45f, 0.24f, 0.3f), 0.05f, Palette.Olive);
        lib.Add("deadplayer/body", body);
        // The clip moves only the part named "CameraPoint", so that name must match the one in
        // BuildDeadPlayer. The view starts at the part's resting height of 1.6, drops to 0.45 by
        // 0.8 seconds and settles at 0.3, tipped over, at 1.2.
        lib.Add(DeadPlayer, new AnimationClip("Fall", 1.2f, WrapMode.Once)
            .Move("CameraPoint", T(0f, 0.8f, 1.2f), V(0, 1.6f, 0), V(0.1f, 0.45f, 0.2f), V(0.15f, 0.3f, 0.25f))
            .Rotate("CameraPoint", T(0f, 0.8f, 1.2f), V(0, 0, 0), V(-20, 10, 60), V(-15, 12, 75)));
    }

    public static void Register(Action<string, Func<World, ArtLibrary, GameObject>> add)
    {
        // Each style adds two names, a living figure and a corpse, which with the dead player
        // makes eleven for the five styles.
        foreach (var s in Styles)
        {
            var style = s;
            add(s.Key, (w, lib) => Person(w, lib, style, animated: true));
            add($"{Corpse}.{s.Key}", (w, lib) => Person(w, lib, style, animated: false));
        }
        add(DeadPlayer, BuildDeadPlayer);
    }

    /// <summary>A person built from its style; a corpse has the same parts, lies in its death pose and has no player.</summary>
    public static GameObject Person(World w, ArtLibrary lib, BodyStyle s, bool animated, string? name = null)
    {
        var root = Root(w, name ?? s.Key);
        // Anyone neither armed nor a monster counts as a civilian. The root is tagged for corpses
        // too, while the parts below get tags and layers only when animated.
        bool civilian = !s.Armed && !s.Monster;
        root.Tag = civilian ? "People" : "Untagged";
        if (civilian) root.Layer = 16;
        var parts = new Dictionary<string, GameObject>();
        foreach (var bone in Skeleton(s))
        {
            // A bone without a parent hangs on the root. A parent listed later than its child
            // would make this lookup throw.
            var parent = bone.Parent == null ? root : parts[bone.Parent];
            var go = Part(w, parent, bone.Name, lib.Mesh($"{s.Key}/{bone.Name}"), bone.Joint);
            parts[bone.Name] = go;
            // Corpse parts stop here, without hit zone, trigger collider, layer or tag.
            if (!animated) continue;
            HitZoneShape.Attach(go, bone.Centre, bone.Size, bone.Name == "Head");
            go.Layer = civilian ? 16 : 13;
            go.Tag = civilian ? "People" : "Flesh";
        }
        // The gun is no bone of Skeleton, so it gets no hit zone; it follows the right hand, on
        // corpses too. The quarter turn about x lays the barrel along the line of the arm.
        if (s.Armed)
            Part(w, parts["RightHand"], "Gun", lib.Mesh("rifle.held"), V(0, -0.07f, 0.02f), V(90, 0, 0));
        // one draw for the whole body; its parts move in the renderer's vertex stage
        root.AddComponent<RigidSkin>();
        if (animated) AddClips(root, lib.ClipsOf(s.Key), "Idle");
        else
        {
            // lie as the death clip ends
            var die = lib.Clip($"{s.Key}/Die");
            // A temporary player poses the corpse, and it needs the parts in place by now.
            // Automatic play is off, and the state is set by hand to the clip's end, enabled and
            // at full weight, so that Sample applies the last frame.
            var a = root.AddComponent<Animation>();
            a.PlayAutomatically = false;
            a.AddClip(die);
            a["Die"]!.Time = die.Length;
            a["Die"]!.Enabled = true;
            a["Die"]!.Weight = 1f;
            a.Sample();
            a.Stop();
            // Sample has already written the pose into the parts, so they stay lying down once the
            // player is gone. Removing it at once means the caller receives a corpse without one.
            w.DestroyImmediate(a);
        }
        return root;
    }

    static GameObject BuildDeadPlayer(World w, ArtLibrary lib)
    {
        var root = Root(w, "Deadplayer");
        // Has no mesh: it is only a moving point for the "Fall" clip to drive. The body beside it
        // stays still, as the clip has no track for it.
        var cam = Part(w, root, "CameraPoint", null, V(0, 1.6f, 0));
        Part(w, root, "Body", lib.Mesh("deadplayer/body"), V(0, 0, 0.4f));
        _ = cam;
        AddClips(root, lib.ClipsOf(DeadPlayer), "Fall");
        return root;
    }
}
