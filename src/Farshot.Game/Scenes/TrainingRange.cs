using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Platform;
using Farshot.Game.Player;

namespace Farshot.Game.Scenes;

/// <summary>
/// The training range: flat ground with a hill, a house whose roof is reached by a ladder, a jump tower with a
/// ladder and a drop that hurts, crates and barrels, pick-ups, and stationary target dummies down range.
/// </summary>
public static partial class TrainingRange
{
    public static readonly Vector3 Spawn = new(0f, 0.05f, 0f);
    public static readonly Vector3 HouseCentre = new(20f, 0f, 25f);
    public const float HouseWallHeight = 4f, RoofTop = 4.3f;
    public static readonly Vector3 TowerCentre = new(-6f, 0f, 14f);
    public const float TowerTop = 14f;
    /// <summary>How far the climbing axis stands out from the wall.</summary>
    public const float LadderStandOff = 0.75f;

    static readonly Color Grass = new(0.43f, 0.56f, 0.25f), GrassDark = new(0.38f, 0.5f, 0.21f), Dirt = new(0.55f, 0.43f, 0.29f);
    static readonly Color Plaster = new(0.85f, 0.8f, 0.7f), RoofSlab = new(0.6f, 0.3f, 0.21f), Plank = new(0.61f, 0.46f, 0.31f);
    static readonly Color Concrete = new(0.6f, 0.6f, 0.58f), Steel = new(0.42f, 0.44f, 0.46f), Crate = new(0.63f, 0.48f, 0.28f);
    static readonly Color BarrelRed = new(0.72f, 0.23f, 0.18f), BarrelBlue = new(0.24f, 0.37f, 0.5f), Target = new(0.85f, 0.78f, 0.6f);

    public static void Build(World w)
    {
        var rs = w.RenderSettings;
        rs.FogDensity = 0.003f;

        var sun = w.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.1f;

        Ground(w);
        Hill(w, new Vector3(-80f, 0f, 15f), 60f, 9f);
        House(w, HouseCentre);
        Tower(w, TowerCentre);
        Crates(w, new Vector3(7f, 0f, 9f));
        Pickups(w);
        Dummies(w);
        Wildlife(w);

        var player = PlayerRig.Build(w, Spawn, 0f, pc =>
        {
            // walking off the jump tower takes a little under a second, jumping off it longer: both should sting,
            // a hop off the house roof should not
            pc.falltreshold = 0.85f;
            pc.falldamage = 50f;
        });
        Weapons(w, player);
        JumpDust(w, player.Player);
        TrainingRangeSquad.Build(w, player);
        w.CreateObject("Range exit").AddComponent<BackToMenu>();
        // every copy of an effect the range's guns can show at once is made now, not on the shot that first needs it
        FightReady.Prepare(w, player.Guns);
    }

    static readonly Material Surface = new() { Name = "range" };

    /// <summary>A puff of dust at the feet, shown when the jump key is let go and gone when it has settled.</summary>
    static void JumpDust(World w, GameObject player)
    {
        var dust = w.CreateObject("Jump dust", player);
        dust.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        dust.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f); // puff upwards
        var ps = dust.AddComponent<ParticleSystem>();
        ps.Loop = false; ps.Duration = 0.08f; ps.Rate = 250f;
        ps.Lifetime = 0.6f; ps.LifetimeVariation = 0.2f;
        ps.StartSpeed = 1.2f; ps.SpreadAngle = 80f; ps.GravityModifier = -0.05f;
        ps.StartSize = 0.12f; ps.EndSize = 0.45f;
        ps.StartColor = new Color(0.62f, 0.55f, 0.42f, 0.55f); ps.EndColor = new Color(0.62f, 0.55f, 0.42f, 0f);
        dust.SetActive(false);
        var relay = player.AddComponent<PlayAnimOnKeyUp>();
        relay.mainProjectile = dust;
        relay.mainParticleSystem = ps;
    }

    static GameObject Solid(World w, string name, Vector3 centre, Vector3 size, Color color, float bevel = 0f, GameObject? parent = null, Vector3? euler = null)
    {
        var go = w.CreateObject(name, parent);
        go.Transform.Position = centre;
        if (euler is { } e) go.Transform.Rotation = Rotation.Euler(e);
        go.AddComponent<BoxCollider>().Size = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = bevel > 0f ? MeshBuilder.BevelBoxMesh(size, bevel, color) : MeshBuilder.BoxMesh(size, color);
        r.Material = Surface;
        r.Static = true;
        return go;
    }

    static GameObject Visual(World w, string name, Mesh mesh, Vector3 position, GameObject? parent = null, Vector3? euler = null, bool isStatic = true)
    {
        var go = w.CreateObject(name, parent);
        go.Transform.Position = position;
        if (euler is { } e) go.Transform.Rotation = Rotation.Euler(e);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh; r.Material = Surface; r.Static = isStatic;
        return go;
    }

    static void Ground(World w)
    {
        var go = w.CreateObject("Ground");
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        go.GetComponent<BoxCollider>()!.NavigationRole = NavigationRole.Walkable;
        // a faint chequer of mown strips reads distance through a scope
        var mb = new MeshBuilder();
        for (int i = -10; i < 10; i++)
            mb.Plane(MeshBuilder.At(new Vector3(i * 20f, 0f, 0f)), 20f, 400f, 1, 8, (i & 1) == 0 ? Grass : GrassDark);
        Visual(w, "Ground surface", mb.ToMesh("ground"), Vector3.Zero);
        // a dirt lane down range
        Visual(w, "Lane", MeshBuilder.PlaneMesh(6f, 190f, 4, Dirt), new Vector3(0f, 0.01f, 100f));
    }

    /// <summary>A round hill on a square of <paramref name="size"/> from its corner.</summary>
    static void Hill(World w, Vector3 corner, float size, float height)
    {
        const int cells = 30;
        float Height(float x, float z)
        {
            float dx = x - size / 2f, dz = z - size / 2f;
            float r = MathF.Sqrt(dx * dx + dz * dz) / (size / 2f);
            if (r >= 1f) return 0f;
            float k = 0.5f + 0.5f * MathF.Cos(r * MathF.PI);
            return height * k;
        }
        var go = w.CreateObject("Hill");
        go.Transform.Position = corner + new Vector3(0f, 0.02f, 0f);
        var heights = new float[cells + 1, cells + 1];
        for (int x = 0; x <= cells; x++)
            for (int z = 0; z <= cells; z++)
                heights[x, z] = Height(size * x / cells, size * z / cells);
        var terrain = go.AddComponent<TerrainCollider>();
        terrain.Size = new Vector2(size, size);
        terrain.Heights = heights;
        var mesh = new MeshBuilder().Heightfield(Matrix4x4.Identity, size, size, cells, cells, Height,
            (h, slope) => Color.Lerp(Color.Lerp(Grass, GrassDark, h / height), Dirt, slope * 2.5f)).ToMesh("hill");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh; r.Material = Surface; r.Static = true;
    }

    static void House(World w, Vector3 c)
    {
        var house = w.CreateObject("House");
        const float half = 5f, t = 0.3f, hgt = HouseWallHeight;
        // north, east and west walls whole; the south wall has a door
        Solid(w, "Wall N", c + new Vector3(0f, hgt / 2f, half - t / 2f), new Vector3(2 * half, hgt, t), Plaster, parent: house);
        Solid(w, "Wall E", c + new Vector3(half - t / 2f, hgt / 2f, 0f), new Vector3(t, hgt, 2 * half), Plaster, parent: house);
        Solid(w, "Wall W", c + new Vector3(-half + t / 2f, hgt / 2f, 0f), new Vector3(t, hgt, 2 * half), Plaster, parent: house);
        const float door = 1.8f, doorHeight = 2.5f;
        float side = (2 * half - door) / 2f;
        Solid(w, "Wall S left", c + new Vector3(-half + side / 2f, hgt / 2f, -half + t / 2f), new Vector3(side, hgt, t), Plaster, parent: house);
        Solid(w, "Wall S right", c + new Vector3(half - side / 2f, hgt / 2f, -half + t / 2f), new Vector3(side, hgt, t), Plaster, parent: house);
        Solid(w, "Lintel", c + new Vector3(0f, doorHeight + (hgt - doorHeight) / 2f, -half + t / 2f), new Vector3(door, hgt - doorHeight, t), Plaster, parent: house);
        Solid(w, "Floor", c + new Vector3(0f, 0.05f, 0f), new Vector3(2 * half - 2 * t, 0.1f, 2 * half - 2 * t), Plank, parent: house);
        Solid(w, "Roof", c + new Vector3(0f, RoofTop - 0.15f, 0f), new Vector3(2 * half + 0.4f, 0.3f, 2 * half + 0.4f), RoofSlab, parent: house);
        // a low parapet on two sides; the ladder side and the door side are open
        Solid(w, "Parapet N", c + new Vector3(0f, RoofTop + 0.25f, half + 0.05f), new Vector3(2 * half + 0.4f, 0.5f, 0.3f), Concrete, parent: house);
        Solid(w, "Parapet E", c + new Vector3(half + 0.05f, RoofTop + 0.25f, 0f), new Vector3(0.3f, 0.5f, 2 * half + 0.4f), Concrete, parent: house);
        // window holes are painted, not cut: dark panes on the walls
        var pane = MeshBuilder.BoxMesh(new Vector3(1.2f, 1f, 0.05f), new Color(0.2f, 0.27f, 0.32f));
        Visual(w, "Window N", pane, c + new Vector3(-2f, 2f, half + 0.01f), house);
        Visual(w, "Window N2", pane, c + new Vector3(2f, 2f, half + 0.01f), house);

        // ladder up the west wall, from the ground to just over the roof edge
        // the axis stands clear of the roof's overhang, so the climber's head passes it
        Ladder(w, house, c + new Vector3(-half - LadderStandOff, 0f, 0f), yaw: -90f, height: RoofTop + 1f, wallOffset: LadderStandOff - 0.05f);
    }

    /// <summary>
    /// A ladder standing at <paramref name="axisFoot"/> (the climbing axis at ground level), its volume's forward
    /// pointing away from the wall along <paramref name="yaw"/>.
    /// </summary>
    static void Ladder(World w, GameObject parent, Vector3 axisFoot, float yaw, float height, float wallOffset)
    {
        var ladder = w.CreateObject("Ladder", parent);
        ladder.Layer = Layers.IgnoreRaycast;
        ladder.Transform.Position = axisFoot;
        ladder.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        var trigger = ladder.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, height / 2f, 0f);
        trigger.Size = new Vector3(2f, height, 1.2f);
        ladder.AddComponent<LadderVolume>();

        // rails and rungs against the wall, behind the axis
        var mb = new MeshBuilder();
        float rails = height - 0.6f;
        foreach (float x in new[] { -0.3f, 0.3f })
            mb.Box(new Vector3(x, rails / 2f, -wallOffset), new Vector3(0.07f, rails, 0.07f), Steel);
        for (float y = 0.3f; y < rails; y += 0.35f)
            mb.Box(new Vector3(0f, y, -wallOffset), new Vector3(0.6f, 0.05f, 0.05f), Steel);
        var visual = w.CreateObject("Ladder rungs", ladder);
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh("ladder"); r.Material = Surface; r.Static = true;
    }

    static void Tower(World w, Vector3 c)
    {
        var tower = w.CreateObject("Jump tower");
        Solid(w, "Column", c + new Vector3(0f, TowerTop / 2f, 0f), new Vector3(3f, TowerTop, 3f), Concrete, parent: tower);
        // the platform is flush with the ladder face and overhangs the drop side
        Solid(w, "Platform", c + new Vector3(0f, TowerTop - 0.15f, 1f), new Vector3(4f, 0.3f, 5f), Plank, parent: tower);
        Solid(w, "Rail W", c + new Vector3(-2f, TowerTop + 0.5f, 1f), new Vector3(0.1f, 1f, 5f), Steel, parent: tower);
        Solid(w, "Rail E", c + new Vector3(2f, TowerTop + 0.5f, 1f), new Vector3(0.1f, 1f, 5f), Steel, parent: tower);
        // a soft-looking pad marks where to jump; it is as hard as the ground
        Visual(w, "Landing mark", MeshBuilder.PlaneMesh(6f, 6f, 2, new Color(0.8f, 0.65f, 0.2f)), c + new Vector3(0f, 0.02f, 7f), tower);
        Ladder(w, tower, c + new Vector3(0f, 0f, -1.5f - LadderStandOff), yaw: 180f, height: TowerTop + 1f, wallOffset: LadderStandOff - 0.05f);
    }

    static void Crates(World w, Vector3 at)
    {
        var pile = w.CreateObject("Crates");
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 2; z++)
                Solid(w, "Crate", at + new Vector3(x * 1.05f, 0.5f, z * 1.05f), Vector3.One, Crate, 0.06f, pile);
        Solid(w, "Crate", at + new Vector3(0.5f, 1.5f, 0.5f), Vector3.One, Crate, 0.06f, pile, new Vector3(0f, 12f, 0f));
        Solid(w, "Crate", at + new Vector3(1.6f, 1.5f, 0.2f), Vector3.One, Crate, 0.06f, pile, new Vector3(0f, -8f, 0f));
        Solid(w, "Crate", at + new Vector3(1.0f, 2.5f, 0.4f), Vector3.One, Crate, 0.06f, pile, new Vector3(0f, 30f, 0f));
        Solid(w, "Big crate", at + new Vector3(-3f, 0.75f, 3f), new Vector3(1.5f, 1.5f, 1.5f), Crate, 0.08f, pile);
        int i = 0;
        foreach (var p in new[] { new Vector3(4.5f, 0f, 0.5f), new Vector3(5.3f, 0f, 1.1f), new Vector3(4.8f, 0f, 2.0f) })
        {
            var barrel = w.CreateObject("Barrel", pile);
            barrel.Transform.Position = at + p + new Vector3(0f, 0.6f, 0f);
            var cap = barrel.AddComponent<CapsuleCollider>();
            cap.Radius = 0.4f; cap.Height = 1.2f;
            var r = barrel.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.CylinderMesh(0.4f, 1.2f, 14, (i++ & 1) == 0 ? BarrelRed : BarrelBlue);
            r.Material = Surface; r.Static = true;
            // the cylinder mesh stands on its base; the collider is centred
            barrel.Transform.Position -= new Vector3(0f, 0.6f, 0f);
            cap.Center = new Vector3(0f, 0.6f, 0f);
        }
    }

    static void Pickups(World w)
    {
        Pickup<AmmoPickup>(w, "Ammo pick-up (gun 1)", new Vector3(3f, 0.5f, 4f), new Color(0.85f, 0.7f, 0.2f), p => { p.weaponNumber = 1; p.amount = 40; });
        Pickup<AmmoPickup>(w, "Ammo pick-up (gun 2)", new Vector3(5f, 0.5f, 4f), new Color(0.85f, 0.55f, 0.2f), p => { p.weaponNumber = 2; p.amount = 10; });
        Pickup<GrenadePickup>(w, "Grenade pick-up", new Vector3(7f, 0.5f, 4f), new Color(0.3f, 0.45f, 0.25f), null);
        Pickup<WeaponPickup>(w, "Weapon pick-up (gun 3)", new Vector3(9f, 0.5f, 4f), new Color(0.3f, 0.6f, 0.85f), p => p.weaponNumber = 3);
    }

    static void Pickup<T>(World w, string name, Vector3 at, Color color, Action<T>? configure) where T : PickupVolume, new()
    {
        var go = w.CreateObject(name);
        go.Layer = Layers.IgnoreRaycast;
        go.Transform.Position = at;
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector3(1f, 1f, 1f);
        var p = go.AddComponent<T>();
        configure?.Invoke(p);
        var box = w.CreateObject("look", go);
        box.Transform.LocalRotation = Rotation.Euler(0f, 0f, 0f);
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.BevelBoxMesh(new Vector3(0.5f, 0.35f, 0.35f), 0.04f, color);
        r.Material = Surface;
        box.AddComponent<Spin>();
    }

    static void Dummies(World w)
    {
        int n = 0;
        foreach (var p in new[] { new Vector3(-1.5f, 0f, 25f), new Vector3(1.5f, 0f, 50f), new Vector3(-2f, 0f, 100f), new Vector3(2f, 0f, 150f) })
        {
            var dummy = w.CreateObject($"Target dummy {++n}");
            dummy.Transform.Position = p;
            Solid(w, "Post", p + new Vector3(0f, 0.5f, 0.1f), new Vector3(0.12f, 1f, 0.12f), Plank, parent: dummy);
            Solid(w, "Body", p + new Vector3(0f, 1.35f, 0f), new Vector3(0.55f, 0.8f, 0.25f), Target, 0.05f, dummy);
            Solid(w, "Head", p + new Vector3(0f, 1.95f, 0f), new Vector3(0.28f, 0.3f, 0.25f), Target, 0.05f, dummy);
            Visual(w, "Ring", MeshBuilder.BoxMesh(new Vector3(0.25f, 0.25f, 0.02f), new Color(0.75f, 0.15f, 0.1f)), p + new Vector3(0f, 1.4f, -0.14f), dummy);
            Visual(w, "Base", MeshBuilder.BoxMesh(new Vector3(0.8f, 0.08f, 0.8f), Steel), p + new Vector3(0f, 0.04f, 0.1f), dummy);
        }
    }
}

/// <summary>Escape leaves a scene without a pause panel of its own for the menu.</summary>
public class BackToMenu : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Scenes.LoadScene(BuildList.Menu);
    }
}

/// <summary>Turns its object slowly about the vertical axis (pick-ups).</summary>
public class Spin : Behaviour
{
    public float degreesPerSecond = 90f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, degreesPerSecond * Time.DeltaTime, 0f), Space.World);
}
