using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.Wildlife;

namespace Farshot.Game.Scenes;

/// <summary>
/// The wildlife corner, to the right of the start: a rolling meadow with a patrolling deer and a grazing one that
/// bolts at the first shot, a long pond with a crocodile asleep on its bank, and a dog in a pen whose gate opens
/// when the player fires.
/// </summary>
public static partial class TrainingRange
{
    /// <summary>The corner's ground patch, from its south-west corner.</summary>
    public static readonly Vector3 MeadowCorner = new(32f, 0f, -12f);
    public static readonly Vector2 MeadowSize = new(48f, 48f);
    /// <summary>The pond runs east-west between these two points, <see cref="PondRadius"/> wide either side.</summary>
    public static readonly Vector3 PondWest = new(43f, 0f, 22f), PondEast = new(69f, 0f, 22f);
    public const float PondRadius = 4f, BankTop = 0.85f, WaterLevel = 0.6f;
    public static readonly Vector3 CrocodileBank = new(37.7f, 0f, 22f);
    public static readonly Vector3 PenCentre = new(39f, 0f, 43f);
    public const float PenHalf = 3f, PenWall = 1.2f, GateWidth = 2f;
    /// <summary>A hunter's high seat west of the meadow, its ladder on the side facing the start.</summary>
    public static readonly Vector3 HighSeat = new(30f, 0f, 0f);
    public const float SeatHeight = 3.5f;
    public static readonly Vector3 DogStart = PenCentre + new Vector3(0f, 0f, 0.8f);
    /// <summary>Reach and bite of the range's dog: a bite stings without ending a practice run at once.</summary>
    public const float DogReach = 1.8f, DogBite = 12f, DogBiteGap = 2f;

    static readonly Color Water = new(0.25f, 0.42f, 0.5f, 0.8f), Fence = new(0.5f, 0.37f, 0.24f);

    static void Wildlife(World w)
    {
        var corner = w.CreateObject("Wildlife corner");
        corner.AddComponent<FiringAlarm>();
        Meadow(w);
        Pond(w);
        var gate = Pen(w);
        HighSeatStand(w);

        // one deer walks a loop of the meadow, grazing at each stop; the other grazes until the first shot,
        // then flees round the meadow at full tilt
        var loop = AnimalRig.Waypoints(w, "Deer walk", At(44f, 2f), At(58f, -5f), At(70f, 3f), At(56f, 9f));
        AnimalRig.Deer(w, At(47f, 0f), 120f, DeerType.patrol, loop, d => d.speed = 2.2f);
        var flight = AnimalRig.Waypoints(w, "Deer flight", At(72f, -8f), At(40f, -8f), At(38f, 10f), At(72f, 10f));
        AnimalRig.Deer(w, At(63f, -1f), 200f, DeerType.runner, flight, d => d.speed = 4f);

        // asleep on the west bank, facing down the pond: the first shot sends it into the water and away
        AnimalRig.Crocodile(w, CrocodileBank with { Y = HeightAt(CrocodileBank.X, CrocodileBank.Z) }, 90f, CrocodileBehaviour.CrocodileType.Sleepy);

        AnimalRig.Dog(w, DogStart, 180f, DogRunning.CrocodileType.attack, DogReach, DogBite, configure: d => d.fireRate = DogBiteGap);
        _ = gate;
        BlockTheDog(w);
    }

    /// <summary>
    /// The dog runs on the navigation grid, which knows only what is marked: every solid piece of the range
    /// (walls, crates, the tower, the dummies) becomes an obstacle it runs round, not through. The pen's gate stays
    /// off the grid: the grid is baked with it shut, and the dog only sets off once it is swinging open.
    /// </summary>
    static void BlockTheDog(World w)
    {
        var all = new List<Collider>();
        w.ForEachComponent(all);
        foreach (var c in all)
            if (!c.IsTrigger && c.NavigationRole == NavigationRole.None && c.GetComponentInParent<Rigidbody>() == null && c.GetComponentInParent<PenGate>() == null)
                c.NavigationRole = NavigationRole.Obstacle;
    }

    static Vector3 At(float x, float z) => new(x, HeightAt(x, z), z);

    /// <summary>The corner's ground height: gentle rolls fading out at its edges, and the pond dug into them.</summary>
    public static float HeightAt(float x, float z)
    {
        float lx = x - MeadowCorner.X, lz = z - MeadowCorner.Z;
        if (lx < 0f || lz < 0f || lx > MeadowSize.X || lz > MeadowSize.Y) return 0f;
        float edge = Mathf.Clamp01(MathF.Min(MathF.Min(lx, MeadowSize.X - lx), MathF.Min(lz, MeadowSize.Y - lz)) / 6f);
        edge = edge * edge * (3f - 2f * edge);
        float rolls = 0.55f + 0.4f * MathF.Sin(x * 0.33f) * MathF.Cos(z * 0.27f) + 0.25f * MathF.Sin((x + z) * 0.17f);
        float meadow = MathF.Max(0f, rolls) * edge;
        // distance from the pond's centre line
        float t = Mathf.Clamp01((x - PondWest.X) / (PondEast.X - PondWest.X));
        float cx = PondWest.X + t * (PondEast.X - PondWest.X);
        float r = MathF.Sqrt((x - cx) * (x - cx) + (z - PondWest.Z) * (z - PondWest.Z));
        const float bed = 0.05f, bedEdge = PondRadius - 1.5f, bankEdge = PondRadius + 1.5f, outer = PondRadius + 5f;
        if (r <= bedEdge) return bed;
        if (r <= bankEdge) { float k = (r - bedEdge) / (bankEdge - bedEdge); return bed + (BankTop - bed) * k * k * (3f - 2f * k); }
        if (r <= outer) { float k = (r - bankEdge) / (outer - bankEdge); k = k * k * (3f - 2f * k); return BankTop + (meadow - BankTop) * k; }
        return meadow;
    }

    static void Meadow(World w)
    {
        const int cells = 48;
        var go = w.CreateObject("Meadow");
        go.Transform.Position = MeadowCorner + new Vector3(0f, 0.02f, 0f);
        var heights = new float[cells + 1, cells + 1];
        for (int x = 0; x <= cells; x++)
            for (int z = 0; z <= cells; z++)
                heights[x, z] = HeightAt(MeadowCorner.X + MeadowSize.X * x / cells, MeadowCorner.Z + MeadowSize.Y * z / cells);
        var terrain = go.AddComponent<TerrainCollider>();
        terrain.Size = MeadowSize;
        terrain.Heights = heights;
        var mesh = new MeshBuilder().Heightfield(Matrix4x4.Identity, MeadowSize.X, MeadowSize.Y, cells * 2, cells * 2,
            (lx, lz) => HeightAt(MeadowCorner.X + lx, MeadowCorner.Z + lz),
            (h, slope) => Color.Lerp(Color.Lerp(Grass, GrassDark, Mathf.Clamp01(h / BankTop)), Dirt, Mathf.Clamp01(slope * 2.5f))).ToMesh("meadow");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh; r.Material = Surface; r.Static = true;
    }

    /// <summary>The water: a surface to see and a volume tagged "water" whose top the swimmers keep to.</summary>
    static void Pond(World w)
    {
        float length = PondEast.X - PondWest.X + 2f * PondRadius, width = 2f * PondRadius + 1f;
        var centre = (PondWest + PondEast) / 2f;
        var water = w.CreateObject("Pond");
        water.Tag = "water";
        water.Transform.Position = centre with { Y = WaterLevel / 2f };
        var volume = water.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(length, WaterLevel, width);
        var surface = w.CreateObject("Pond surface", water);
        surface.Transform.Position = centre with { Y = WaterLevel };
        var r = surface.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.PlaneMesh(length, width, 6, Water);
        r.Material = ArtKit.Clear;
        r.Static = true;
    }

    /// <summary>A raised stand to watch the corner from: four posts, a railed platform, a ladder up its west side.</summary>
    static void HighSeatStand(World w)
    {
        var seat = w.CreateObject("High seat");
        var c = HighSeat;
        const float half = 1.2f, rail = 1.25f, t = 0.12f;
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Solid(w, "Post", c + new Vector3(x * (half - 0.1f), SeatHeight / 2f, z * (half - 0.1f)), new Vector3(0.16f, SeatHeight, 0.16f), Plank, parent: seat).Tag = "wood";
        Solid(w, "Platform", c + new Vector3(0f, SeatHeight - 0.1f, 0f), new Vector3(2f * half, 0.2f, 2f * half), Plank, parent: seat).Tag = "wood";
        Solid(w, "Rail E", c + new Vector3(half, SeatHeight + rail / 2f, 0f), new Vector3(t, rail, 2f * half), Fence, parent: seat).Tag = "wood";
        Solid(w, "Rail N", c + new Vector3(0f, SeatHeight + rail / 2f, half), new Vector3(2f * half, rail, t), Fence, parent: seat).Tag = "wood";
        Solid(w, "Rail S", c + new Vector3(0f, SeatHeight + rail / 2f, -half), new Vector3(2f * half, rail, t), Fence, parent: seat).Tag = "wood";
        Ladder(w, seat, c + new Vector3(-half - LadderStandOff, 0f, 0f), yaw: -90f, height: SeatHeight + 1f, wallOffset: LadderStandOff - 0.05f);
    }

    /// <summary>A fenced pen with its gate on the side facing the start; the fence keeps the dog's path to the gate.</summary>
    static PenGate Pen(World w)
    {
        var pen = w.CreateObject("Dog pen");
        var c = PenCentre;
        float h = PenWall, half = PenHalf, t = 0.15f;
        GameObject Wall(string name, Vector3 at, Vector3 size)
        {
            var go = Solid(w, name, at, size, Fence, 0.03f, pen);
            go.Tag = "wood";
            go.GetComponent<BoxCollider>()!.NavigationRole = NavigationRole.Obstacle;
            return go;
        }
        Wall("Pen N", c + new Vector3(0f, h / 2f, half), new Vector3(2f * half, h, t));
        Wall("Pen E", c + new Vector3(half, h / 2f, 0f), new Vector3(t, h, 2f * half));
        Wall("Pen W", c + new Vector3(-half, h / 2f, 0f), new Vector3(t, h, 2f * half));
        float side = half - GateWidth / 2f;
        Wall("Pen S left", c + new Vector3(-half + side / 2f, h / 2f, -half), new Vector3(side, h, t));
        Wall("Pen S right", c + new Vector3(half - side / 2f, h / 2f, -half), new Vector3(side, h, t));

        // the gate hangs on its west post and swings outwards
        var hinge = w.CreateObject("Pen gate", pen);
        hinge.Transform.Position = c + new Vector3(-GateWidth / 2f, 0f, -half);
        var leaf = Solid(w, "Gate leaf", hinge.Transform.Position + new Vector3(GateWidth / 2f, h / 2f + 0.05f, 0f), new Vector3(GateWidth - 0.05f, h - 0.1f, 0.08f), Plank, 0.02f, hinge);
        leaf.Tag = "wood";
        leaf.GetComponent<MeshRenderer>()!.Static = false;
        return hinge.AddComponent<PenGate>();
    }
}
