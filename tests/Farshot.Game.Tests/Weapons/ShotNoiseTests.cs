using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Npc;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Weapons;

/// <summary>The player's shots are heard by soldiers who cannot see the player.</summary>
public class ShotNoiseTests : WeaponFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_soldier_behind_the_player_turns_at_a_rifle_shot_and_not_without_one(bool fire)
    {
        Armed(GunTable.Rifle);
        var at = P.Player.Transform.Position - new Vector3(0f, 0f, 20f);
        // looking away from the player, so only its ears can tell
        var s = SoldierRig.PlaceSoldier(World, SoldierUniform.Olive, new Vector3(at.X, 0f, at.Z), 180f);
        Run.StepSeconds(1f);
        Assert.Equal(NpcState.Idle, s.Brain.state);
        if (fire) { Hold(KeyCode.Mouse0); Run.StepSeconds(0.2f); Release(KeyCode.Mouse0); }
        Run.StepSeconds(1.5f);
        Assert.Equal(fire, s.Brain.state != NpcState.Idle);
    }
}
