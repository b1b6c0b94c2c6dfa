using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Npc;

namespace Farshot.Game.Tests.Combatants;

public class SpawnerTests : NpcFixture
{
    [Fact]
    public void A_spawner_makes_soldiers_from_its_template_and_forgets_them_when_they_die()
    {
        PlayerAt(Vector3.Zero);
        var spawner = World.CreateObject("spawner").AddComponent<NpcSpawner>();
        spawner.template = SoldierRig.SoldierTemplate(World, SoldierUniform.Desert);
        spawner.Transform.Position = new Vector3(0f, 0f, 40f);
        spawner.keepAlive = 2;
        spawner.interval = 1f;
        Run.StepSeconds(2.5f);
        Assert.Equal(2, spawner.spawnedNpcs.Count);
        var first = spawner.spawnedNpcs[0];
        Assert.True(first.spawned);
        Assert.Contains(first, NpcRegistry.Of(World)!.npcs);
        var part = first.GetComponentInChildren<LocationDamage>()!;
        part.ApplyDamage(500f, Vector3.UnitZ, Pos, P.Camera, true, false, false);
        Assert.DoesNotContain(first, spawner.spawnedNpcs);
        Assert.DoesNotContain(first, NpcRegistry.Of(World)!.npcs);
        // one more comes to keep two alive
        Run.StepSeconds(1.1f);
        Assert.Equal(2, spawner.spawnedNpcs.Count);
    }

    [Fact]
    public void A_fallen_body_is_removed_after_its_stay_time_and_its_gun_stays()
    {
        PlayerAt(Vector3.Zero);
        var s = Soldier(new Vector3(0f, 0f, 10f));
        s.Damage.bodyStayTime = 1.5f;
        Run.Step();
        s.Part("Chest").ApplyDamage(500f, Vector3.UnitZ, Pos, P.Camera, true, false, false);
        Run.StepSeconds(1f);
        Assert.False(s.Root.IsDestroyed);
        var gun = s.Damage.gunInst!;
        Run.StepSeconds(0.7f);
        Assert.True(s.Root.IsDestroyed);
        Assert.False(gun.IsDestroyed);
    }
}
