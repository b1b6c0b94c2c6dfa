/*
 * Loads the real training range, checks who is registered there, then walks the player up the lane
 * until one of the squad attacks and makes sure shots are fired.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Npc;
using Farshot.Game.Scenes;

namespace Farshot.Game.Tests.Combatants;

public class RangeSquadTests : GameTest
{
    [Fact]
    public void The_range_holds_a_squad_of_five_that_fights_when_the_player_walks_up()
    {
        World.Scenes.LoadScene(BuildList.TrainingRange);
        Run.Step();
        var registry = NpcRegistry.Of(World)!;
        Run.Step();
        var squad = registry.npcs.Where(b => b.factionNum == SoldierRig.SoldierFaction).ToList();
        Assert.Equal(5, squad.Count);
        // The registry lists the player's side as well, so the squad has to be picked out by
        // faction.
        Assert.Single(registry.npcs, b => b.factionNum == NpcBrain.PlayerSide);
        Assert.Single(registry.npcs, b => b.shooter == null);
        var player = World.FindWithTag("Player")!;
        Run.StepSeconds(2f);
        // Two quiet seconds first show that the later attack is brought on by the approach and not
        // by loading the scene.
        Assert.All(squad, b => Assert.NotEqual(NpcState.Attack, b.state));
        // walk up the lane towards the post
        World.Input.Script.Hold(KeyCode.W);
        Assert.True(Run.StepUntil(() => squad.Any(b => b.state == NpcState.Attack), 60 * 20), "nobody noticed the player");
        World.Input.Script.Release(KeyCode.W);
        Run.StepSeconds(8f);
        // One registered brain has no shooter, so it counts as zero shots.
        int shots = registry.npcs.Sum(b => b.shooter?.shotsFired ?? 0);
        Console.WriteLine($"player at {player.Transform.Position}, shots {shots}; " + string.Join(" ", registry.npcs.Select(b => $"{b.Name}:{b.state}/{b.activity}:{b.damageComponent!.hitPoints:0}")));
        Assert.True(shots > 0, "a fight without a shot");
    }
}
