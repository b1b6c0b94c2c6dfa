using Farshot.Game.Platform.Npc;
using Xunit.Abstractions;

namespace Farshot.Game.Tests.Levels;

public class AutoplayTests(ITestOutputHelper output) : LevelTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void The_bot_wins_every_mission(int levelNumber)
    {
        var report = Play(levelNumber);
        output.WriteLine(report.ToString());
        if (!report.Won)
            foreach (var b in NpcRegistry.Of(World)!.npcs)
                output.WriteLine($"{b.Name} faction {b.factionNum} hp {b.damageComponent?.hitPoints} at {b.Transform.Position} active {b.IsActiveAndEnabled} state {b.state}");
        Assert.True(report.Won, report.ToString());
        Assert.Equal(report.Target, report.Kills);
        Assert.True(report.Shots >= report.Kills);
    }
}
