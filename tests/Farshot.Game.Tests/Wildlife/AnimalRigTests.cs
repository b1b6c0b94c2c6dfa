/*
 * Checks animals built by AnimalRig in a stepped test world: which layer and tag their hit zones
 * carry, how damage climbs from a zone to the behaviour, and how the root follows terrain, water
 * and a hill. Each test lays its ground first, then builds an animal and steps frames so that its
 * behaviour can run. Results are compared with raycasts, sampled heights or the zones' own
 * references. The static MainGameInfo links test and animals: isFired sets the deer and the
 * crocodile going, and killedNumber reports a kill.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.State;
using Farshot.Game.Wildlife;

namespace Farshot.Game.Tests.Wildlife;

public class AnimalRigTests : WildlifeFixture
{
    /// <summary>
    /// The product of sine and cosine stays within -1 and 1, so the height stays between 0.4 and
    /// 2.0 and the ground never drops to zero.
    /// </summary>
    static float Bumps(float x, float z) => 1.2f + 0.8f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f);

    // a round hill on (0, 15) that meets the floor at its foot
    static float Hill(float x, float z)
    {
        // Distance from the hilltop as a fraction of the 8-unit radius: 0 at the top, 1 at the
        // foot.
        float r = MathF.Sqrt(x * x + (z - 15f) * (z - 15f)) / 8f;
        // A half cosine wave gives 1.6 at r = 0, 0.8 at r = 0.5 and 0 at r = 1, so the slope runs
        // into the floor without a step.
        return r >= 1f ? 0f : 1.6f * (0.5f + 0.5f * MathF.Cos(r * MathF.PI));
    }

    TerrainCollider Terrain(Vector3 corner, float size) => Terrain(corner, size, Bumps);

    /// <summary>
    /// Fills the height grid by calling the function at world x and z, so the same function
    /// describes the ground wherever the corner lies. A 60-unit patch gets a sample every 1.5
    /// units, a 20-unit patch every 0.5.
    /// </summary>
    TerrainCollider Terrain(Vector3 corner, float size, Func<float, float, float> height)
    {
        // Forty cells need 41 samples a side, hence the extra element and the inclusive loops
        // below.
        const int cells = 40;
        var go = World.CreateObject("terrain");
        go.Transform.Position = corner;
        var h = new float[cells + 1, cells + 1];
        for (int x = 0; x <= cells; x++)
            for (int z = 0; z <= cells; z++)
                h[x, z] = height(corner.X + size * x / cells, corner.Z + size * z / cells);
        var t = go.AddComponent<TerrainCollider>();
        t.Size = new Vector2(size, size);
        t.Heights = h;
        return t;
    }

    /// <summary>
    /// The box is centred on its position, so the surface lies at centre.Y plus half of size.Y. As
    /// a trigger it has to be told apart from solid ground by its tag.
    /// </summary>
    BoxCollider Water(Vector3 centre, Vector3 size)
    {
        var go = World.CreateObject("water");
        go.Tag = "water";
        go.Transform.Position = centre;
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = size;
        return c;
    }

    /// <summary>
    /// These names must match the cases in Build; an unknown name would fall through to the dog
    /// there.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "deer", "crocodile", "dog" };

    /// <summary>
    /// The three builders return differently typed results, so the parts that the tests need are
    /// handed out one by one and the behaviour comes back as the shared IAnimalHits. A yaw of 180
    /// turns the animal to face a shooter standing at the origin.
    /// </summary>
    IAnimalHits Build(string kind, Vector3 at, out AnimalHitZone head, out AnimalHitZone body, out GameObject root)
    {
        switch (kind)
        {
            case "deer": { var b = AnimalRig.Deer(World, at, 180f, DeerType.laydown); head = b.Head; body = b.Body; root = b.Root; return b.Behaviour; }
            case "crocodile": { var b = AnimalRig.Crocodile(World, at, 180f, CrocodileBehaviour.CrocodileType.Patrol); head = b.Head; body = b.Body; root = b.Root; return b.Behaviour; }
            default: { var b = AnimalRig.Dog(World, at, 180f, DogRunning.CrocodileType.attack, 1.5f, 5f); head = b.Head; body = b.Body; root = b.Root; return b.Behaviour; }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_shot_from_the_player_finds_the_zones_on_the_hit_zone_layer_and_damage_sent_up_from_the_head_kills(string kind)
    {
        Floor();
        var animal = Build(kind, new Vector3(0f, 0f, 10f), out var head, out var body, out var root);
        Run.Step(2);
        Assert.Equal(AnimalRig.HitZoneLayer, head.GameObject.Layer);
        Assert.Equal(AnimalRig.HitZoneLayer, body.GameObject.Layer);
        Assert.True(head.head);
        Assert.False(body.head);
        Assert.Equal("Flesh", head.GameObject.Tag);
        // a ray from where a player stands, at the head zone's middle, finds that zone first
        var shape = head.GetComponent<Farshot.Game.Art.HitZoneShape>()!;
        // The shape's centre is local to the zone, so it has to go through the zone's transform
        // before it can serve as an aim point.
        var aim = head.Transform.TransformPoint(shape.Center);
        var eye = new Vector3(0f, 1.75f, 0f);
        Assert.True(World.Physics.Raycast(eye, aim - eye, out var hit, 200f));
        Assert.Equal(AnimalRig.HitZoneLayer, hit.Collider.GameObject.Layer);
        var zone = hit.Collider.GetComponent<AnimalHitZone>();
        Assert.Same(head, zone);
        // the bullet's message travels up from what it hit
        hit.Collider.GameObject.SendMessageUpwards("Damage", 40f, SendMessageOptions.DontRequireReceiver);
        Assert.True(animal.Dead);
        // A deer's death leaves the kill count alone, while a crocodile or a dog adds one.
        Assert.Equal(kind == "deer" ? 0 : 1, MainGameInfo.killedNumber);
        _ = root;
    }

    [Fact]
    public void A_body_hit_on_the_dog_takes_its_damage_from_the_zone()
    {
        Floor();
        var dog = AnimalRig.Dog(World, Vector3.Zero, 0f, DogRunning.CrocodileType.attack, 1.5f, 5f);
        Run.Step();
        dog.Body.GameObject.SendMessageUpwards("Damage", 40f, SendMessageOptions.DontRequireReceiver);
        // The dog starts with 100 health, so a hit of 40 leaves 60 and it lives on.
        Assert.Equal(60f, dog.Behaviour.health);
        Assert.False(dog.Behaviour.deathFlag);
    }

    [Fact]
    public void A_walking_deer_keeps_to_uneven_ground()
    {
        var ground = Terrain(new Vector3(-30f, 0f, -30f), 60f);
        var wp = Waypoints(new Vector3(0f, 0f, 20f), new Vector3(20f, 0f, 0f), new Vector3(0f, 0f, -20f), new Vector3(-20f, 0f, 0f));
        // The deer is placed at height 5, above the highest bump, so the first pass of the loop
        // already needs it to have been set down on the surface.
        var deer = AnimalRig.Deer(World, new Vector3(0f, 5f, 0f), 0f, DeerType.runner, wp, d => d.speed = 3f);
        MainGameInfo.isFired = true;
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 60 * 8; i++)
        {
            Run.Step();
            var p = deer.Root.Transform.Position;
            // on the surface the player walks on, wherever it has got to this frame
            Assert.True(World.Physics.Raycast(p + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var under, 20f, AnimalRig.GroundMask, QueryTriggerInteraction.Ignore));
            Assert.Same(ground, under.Collider);
            Assert.InRange(p.Y - under.Point.Y, -1e-3f, 1e-3f);
            lowest = MathF.Min(lowest, p.Y); highest = MathF.Max(highest, p.Y);
        }
        // Without enough rise and fall along the route, the height checks above would prove
        // nothing about uneven ground.
        Assert.True(highest - lowest > 0.5f, "the walk never went up or down");
    }

    [Fact]
    public void A_crocodile_swims_at_the_water_surface_and_climbs_out_onto_the_bank()
    {
        Floor();
        // water one unit deep over the first ten units, then dry ground
        Water(new Vector3(0f, 0.5f, 5f), new Vector3(10f, 1f, 10f));
        var croc = AnimalRig.Crocodile(World, new Vector3(0f, 0f, 1f), 0f, CrocodileBehaviour.CrocodileType.Sleepy);
        Run.Step();
        // The water surface is at 0.5 + 1 / 2 = 1, and the root floats below it by the draught.
        Assert.Equal(1f - croc.Ground.draught, croc.Root.Transform.Position.Y, 3);
        MainGameInfo.isFired = true;
        Run.StepSeconds(2f);
        // At 3 units a second it goes from z = 1 to about 7 in two seconds, still in the water,
        // and to about 13 after four, past the bank at 10.
        Assert.InRange(croc.Root.Transform.Position.Z, 5f, 8f);
        Assert.Equal(1f - croc.Ground.draught, croc.Root.Transform.Position.Y, 3);
        Run.StepSeconds(2f);
        Assert.True(croc.Root.Transform.Position.Z > 11f);
        Assert.Equal(0f, croc.Root.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_running_dog_keeps_to_the_hill_it_crosses()
    {
        Floor();
        // The patch covers z from 5 to 25 and the hill's foot lies at 7 and 23, so the whole hill
        // fits. The target at z = 30 puts the top on the straight line from the dog.
        var hill = Terrain(new Vector3(-10f, 0f, 5f), 20f, Hill);
        var target = Marker("target", new Vector3(0f, 0f, 30f));
        var dog = AnimalRig.Dog(World, new Vector3(0f, 0f, 0f), 0f, DogRunning.CrocodileType.follow, 1.5f, 5f);
        Run.Step(2);
        dog.Behaviour.Target = target;
        bool climbed = false;
        for (int i = 0; i < 60 * 6; i++)
        {
            Run.Step();
            var p = dog.Root.Transform.Position;
            // The sampled height can be null, and near zero the hill and the floor coincide, so
            // only frames on the slope itself are compared.
            if (hill.SampleHeight(p) is float h && h > 0.05f)
            {
                // the grid's height is a blend of its cells' heights: close to the slope, not on it exactly
                Assert.InRange(p.Y - h, -0.1f, 0.1f);
                climbed |= p.Y > 0.8f;
            }
        }
        // A dog that went round the hill could pass the range check without being tested; going
        // above 0.8, half the hill's height, rules that out.
        Assert.True(climbed);
    }

    [Fact]
    public void A_copy_of_a_built_animal_has_zones_that_reach_the_copy_not_the_original()
    {
        Floor();
        var deer = AnimalRig.Deer(World, Vector3.Zero, 0f, DeerType.laydown);
        var copy = World.Instantiate(deer.Root, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        Run.Step();
        var copied = copy.GetComponent<DeerBehaviour>()!;
        // The zones hold a reference to their animal, so a copy is only right if those references
        // now point to the behaviour inside the copy.
        foreach (var zone in copy.GetComponentsInChildren<AnimalHitZone>()) Assert.Same(copied, zone.animal);
        Assert.Same(copied, copy.GetComponent<AnimalCarcass>()!.animal);
        copy.GetComponentInChildren<AnimalHitZone>()!.Damage(1f);
        Assert.False(copied.isAlive);
        Assert.True(deer.Behaviour.isAlive);
    }
}
