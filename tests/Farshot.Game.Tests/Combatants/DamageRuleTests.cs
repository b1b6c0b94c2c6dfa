/*
 * Checks what a hit does to an npc: hit points, coins and counters, whom its brain turns on, and
 * how it dies. Ready places the player and a soldier, and hits are then given straight to a
 * LocationDamage part or to CharacterDamage, with no gun or ray involved. Rewards are read from
 * the saved preferences and from GameManager, brain and body from the soldier's own components.
 * Hit points and rewards change within the call, while the dropped gun and the removal of a
 * replaced body need one more frame.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Npc;
using Farshot.Game.State;

namespace Farshot.Game.Tests.Combatants;

public class DamageRuleTests : NpcFixture
{
    SoldierBuild S = null!;

    void Ready(float hitPoints = 100f)
    {
        // The order matters: hitPoints is set before the soldier's first frame, initialHitPoints
        // after it, so nothing done in that frame can leave a different starting value behind.
        PlayerAt(Vector3.Zero);
        S = Soldier(new Vector3(0f, 0f, 50f), 0f);
        S.Damage.hitPoints = hitPoints;
        Run.Step();
        S.Damage.initialHitPoints = hitPoints;
    }

    float Coins => World.Prefs.GetFloat(PrefKeys.CoinCollected);
    float EnemyCoins => World.Prefs.GetFloat(PrefKeys.CoinCollectedEnm);

    // what the player's gun delivers to a body part
    void PlayerHit(LocationDamage part, float damage, bool head) =>
        part.ApplyDamage(damage, Vector3.UnitZ, Pos + new Vector3(0, 1.5f, 0), P.Camera, true, false, head);

    LocationDamage Body => S.Part("Chest");

    /// <summary>
    /// With 100 hit points, damage of 100 pays nothing and 101 pays 100 coins, so the comparison is
    /// strict. The same sum must reach both coin totals.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 0)]
    [InlineData(101f, 100f, 1)]
    public void A_head_shot_pays_only_when_it_is_more_than_the_hit_points(float damage, float coins, int headShots)
    {
        Ready();
        PlayerHit(S.Head, damage, head: true);
        Assert.Equal(coins, Coins);
        Assert.Equal(coins, EnemyCoins);
        Assert.Equal(headShots, GameManager.HeadShots);
    }

    /// <summary>
    /// With 1000 hit points the soldier survives both hits. A first hit of 99 pays nothing, and the
    /// next hit of 1 brings the total to 100 and pays 50. Starting with 99.5 pays at once, and the
    /// second hit makes it 100 coins.
    /// </summary>
    [Theory]
    [InlineData(99f, 0f, 0)]
    [InlineData(99.5f, 50f, 1)]
    public void A_body_hit_pays_once_the_running_total_passes_99(float damage, float coins, int bodyShots)
    {
        Ready(1000f);
        PlayerHit(Body, damage, head: false);
        Assert.Equal(coins, Coins);
        Assert.Equal(bodyShots, GameManager.BodyShots);
        // the total only grows: from now on every body hit pays
        PlayerHit(Body, 1f, head: false);
        Assert.Equal(coins + 50f, Coins);
        Assert.Equal(bodyShots + 1, GameManager.BodyShots);
    }

    [Fact]
    public void A_character_placed_with_no_hit_points_is_an_innocent_the_hit_pays_but_fails_the_mission()
    {
        PlayerAt(Vector3.Zero);
        var c = SoldierRig.PlaceCivilian(World, PeopleArt.CivilianRed, new Vector3(0f, 0f, 10f), 0f, hitPoints: 0f);
        Run.Step();
        Assert.Equal(16, c.Head.GameObject.Layer);
        Assert.Equal("People", c.Head.GameObject.Tag);
        // The hit is worth 50 coins like a body hit on a soldier, but it sets PeopleKill, adds no
        // enemy kill, and starts no ragdoll.
        PlayerHit(c.Part("Chest"), 150f, head: false);
        Assert.True(GameManager.PeopleKill);
        Assert.Equal(0f, c.Damage.hitPoints);
        Assert.Equal(0, GameManager.EnemiesKill);
        Assert.Equal(50f, Coins);
        Assert.False(c.Damage.ragdollActive);
    }

    [Fact]
    public void An_npc_shot_at_a_body_part_is_one_hit_and_pays_like_any_other()
    {
        Ready(1000f);
        var shooter = Soldier(new Vector3(5f, 0f, 50f), 0f, b => b.factionNum = 2);
        Run.Step();
        // The flags are all false, unlike in PlayerHit, where the first is true. One hit takes 120
        // from 1000 and, being over 99, pays 50 coins even though the player didn't fire.
        Body.ApplyDamage(120f, Vector3.Zero, shooter.Root.Transform.Position, shooter.Root.Transform, false, false, false);
        Assert.Equal(880f, S.Damage.hitPoints);
        Assert.Equal(50f, Coins);
        Assert.Equal(1, GameManager.BodyShots);
    }

    [Fact]
    public void The_brain_turns_on_its_attacker_only_below_65_percent_of_its_hit_points_before_the_hit()
    {
        Ready();
        PlayerHit(Body, 40f, head: false);
        // 100 before the hit: no turn, even though 60 are left
        Assert.False(S.Brain.damaged);
        Assert.False(S.Brain.playerAttacked);
        // This hit finds 60 of 100, below the limit of 65, so the brain now turns. The player has
        // no npc brain, which is why targetBrain stays null.
        PlayerHit(Body, 10f, head: false);
        Assert.True(S.Brain.damaged);
        Assert.True(S.Brain.playerAttacked);
        Assert.Same(P.Player.Transform, S.Brain.target);
        Assert.Null(S.Brain.targetBrain);
    }

    [Fact]
    public void A_hit_from_a_soldier_of_another_side_turns_the_brain_on_that_soldier()
    {
        // At 60 of 100 the soldier is already below 65 percent, so any hit could turn him. The
        // friend's hit must not, though it leaves 55; the enemy's then does, and brings along that
        // soldier's brain and eye height.
        Ready(60f);
        S.Damage.initialHitPoints = 100f;
        var enemy = Soldier(new Vector3(5f, 0f, 50f), 0f, b => { b.factionNum = 2; b.eyeHeight = 1.4f; });
        var friend = Soldier(new Vector3(-5f, 0f, 50f), 0f);
        Run.Step();
        Body.ApplyDamage(5f, Vector3.Zero, friend.Root.Transform.Position, friend.Root.Transform, false, false, false);
        Assert.False(S.Brain.damaged);
        Body.ApplyDamage(5f, Vector3.Zero, enemy.Root.Transform.Position, enemy.Root.Transform, false, false, false);
        Assert.True(S.Brain.damaged);
        Assert.Same(enemy.Root.Transform, S.Brain.target);
        Assert.Same(enemy.Brain, S.Brain.targetBrain);
        Assert.Equal(1.4f, S.Brain.targetEyeHeight);
    }

    /// <summary>
    /// A plain hit of 150 on 100 stops at 0. From behind, 2 counts as 64 and leaves 36, while 4
    /// counts as 128 and leaves -28, so the stop at 0 does not apply to a back stab.
    /// </summary>
    [Theory]
    [InlineData(100f, 150f, false, 0f)]
    [InlineData(100f, 2f, true, 36f)]
    [InlineData(100f, 4f, true, -28f)]
    public void Hit_points_stop_at_0_and_a_back_stab_takes_32_times(float hp, float damage, bool behind, float left)
    {
        Ready(hp);
        S.Brain.Enabled = false; // keeps its flag as set here
        S.Brain.playerIsBehind = behind;
        PlayerHit(Body, damage, head: false);
        Assert.Equal(left, S.Damage.hitPoints);
    }

    /// <summary>
    /// 3 less 1 leaves exactly 2 and the soldier lives; 3.5 less 2 leaves 1.5 and he dies.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, false)]
    [InlineData(3.5f, 2f, true)]
    public void A_character_dies_below_2_hit_points_not_at_2(float hp, float damage, bool dies)
    {
        Ready(hp);
        PlayerHit(Body, damage, head: false);
        Assert.Equal(dies ? 1 : 0, GameManager.EnemiesKill);
        Assert.Equal(dies, S.Damage.ragdollActive);
        Assert.Equal(!dies, S.Brain.Enabled);
    }

    [Fact]
    public void Two_or_more_rigid_bodies_make_a_ragdoll_once_and_the_gun_drops_on_the_next_frame_clear_of_the_body()
    {
        Ready();
        Assert.True(S.Damage.bodies.Length >= 2);
        var gunAt = S.Gun!.Position;
        PlayerHit(Body, 200f, head: false);
        Assert.True(S.Damage.ragdollActive);
        Assert.False(S.Brain.Enabled);
        Assert.False(S.Agent.Enabled);
        Assert.False(S.Animator.Enabled);
        Assert.False(S.Shooter!.Enabled);
        Assert.Null(S.Damage.gunInst);
        // Within the hit's own frame the bodies are still held; they are let go only by the step
        // further down.
        Assert.All(S.Damage.bodies, b => Assert.True(b.IsKinematic));
        // a second hit finds no hit points: no second kill, no second ragdoll
        PlayerHit(Body, 200f, head: false);
        Assert.Equal(1, GameManager.EnemiesKill);
        Assert.Equal(1, World.FindObjectsOfType<CharacterDamage>().Count(d => d.ragdollActive));

        Run.Step();
        Assert.NotNull(S.Damage.gunInst);
        Assert.False(S.Gun.GameObject.ActiveSelf);
        Assert.All(S.Damage.bodies, b => Assert.False(b.IsKinematic));
        var ahead = S.Damage.gunInst!.Transform.Position - gunAt;
        // Projecting the offset on the soldier's forward measures how far ahead the gun appeared:
        // about 0.45 from where he held it.
        Assert.InRange(Vector3.Dot(ahead, S.Root.Transform.Forward), 0.44f, 0.46f);
        var loose = S.Damage.gunInst.GetComponent<Collider>()!;
        // The loose gun must ignore each of the soldier's colliders, or it could collide with the
        // body it fell from.
        Assert.All(S.Brain.colliders, c => Assert.True(World.Physics.GetIgnoreCollision(c, loose)));
    }

    [Fact]
    public void A_character_with_one_rigid_body_is_replaced_by_its_corpse_posed_like_it()
    {
        PlayerAt(Vector3.Zero);
        // The corpse's chest sits at (0, 1, 0) with no turn, unlike the man's, so the checks below
        // can only pass if the pose was copied over. Both parts are called Chest.
        var corpse = World.Templates.Get("test corpse", w =>
        {
            var root = w.CreateObject("Corpse");
            var chest = w.CreateObject("Chest", root);
            chest.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            chest.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.5f, 0.25f);
            chest.AddComponent<Rigidbody>().Mass = 20f;
            root.AddComponent<NpcBodyRemoval>();
            return root;
        });
        var man = World.CreateObject("Lone man");
        man.Transform.Position = new Vector3(0f, 0f, 8f);
        var chestPart = World.CreateObject("Chest", man);
        chestPart.Transform.LocalPosition = new Vector3(0.1f, 1.1f, 0f);
        chestPart.Transform.LocalRotation = Rotation.Euler(0f, 30f, 0f);
        chestPart.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.5f, 0.25f);
        chestPart.AddComponent<Rigidbody>().IsKinematic = true;
        var brain = man.AddComponent<NpcBrain>();
        var damage = man.AddComponent<CharacterDamage>();
        brain.damageComponent = damage;
        // With a single rigid body there are too few for a ragdoll, so death uses this replacement
        // instead.
        damage.deadReplacement = corpse.Transform;
        damage.removeBody = true;
        damage.bodyStayTime = 2f;
        Run.Step();
        damage.ApplyDamage(500f, Vector3.UnitZ, Pos, P.Camera, true, false, false, null, 0f);
        Assert.Equal(1, GameManager.EnemiesKill);
        var dead = damage.dead!;
        // The man stands at z = 8 and his chest is offset by (0.1, 1.1, 0), which together give
        // the expected place.
        Assert.Equal(new Vector3(0.1f, 1.1f, 8f), dead.Find("Chest")!.Position);
        Assert.Equal(30f, dead.Find("Chest")!.EulerAngles.Y, 3);
        Run.Step();
        Assert.True(man.IsDestroyed);
        Assert.True(dead.GetComponent<NpcBodyRemoval>()!.Enabled);
        Assert.Equal(2f, dead.GetComponent<NpcBodyRemoval>()!.stayTime);
        // The body may stay for 2 seconds; 2.2 goes safely past that.
        Run.StepSeconds(2.2f);
        Assert.True(dead.IsDestroyed);
    }
}
