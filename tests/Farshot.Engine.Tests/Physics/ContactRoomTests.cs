using Farshot.Engine;

namespace Farshot.Engine.Tests.Physics;

public class ContactRoomTests
{
    static (int[] Poses, int Events, long Bytes) Land(int room)
    {
        using var world = new World(new WorldOptions { Seed = 5 });
        var bodies = BoxPile.Build(world);
        var logs = new List<ContactLog>();
        foreach (var b in bodies) logs.Add(b.GameObject.AddComponent<ContactLog>());
        world.Physics.ReserveContacts(room);
        var run = new HeadlessRunner(world, 1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(240);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, world.Log.ErrorCount);
        return (BoxPile.Poses(bodies), logs.Sum(l => l.Events.Count), bytes);
    }

    [Fact]
    public void Room_made_for_contacts_ahead_changes_no_pose_or_event_and_the_pile_landing_makes_less()
    {
        Land(0); // the stepping code compiled once
        var plain = Land(0);
        var roomy = Land(4000);
        Assert.Equal(plain.Poses, roomy.Poses);
        Assert.Equal(plain.Events, roomy.Events);
        Assert.True(plain.Events > 100, $"only {plain.Events} collision events");
        // the landing's growing contact table and new contacts are about 35 KB of it; runs differ by a KB or two
        Assert.True(roomy.Bytes + 16_000 < plain.Bytes, $"with room: {roomy.Bytes} bytes, without: {plain.Bytes}");
    }
}
