using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Physics;

public class ContactRoomTests
{
    static (int[] Poses, int Events, long Bytes) Land(int room, int perBody = 0, bool hiddenFirst = false)
    {
        using var world = new World(new WorldOptions { Seed = 5 });
        var bodies = BoxPile.Build(world);
        var logs = new List<ContactLog>();
        foreach (var b in bodies) logs.Add(b.GameObject.AddComponent<ContactLog>());
        world.Physics.ReserveContacts(room);
        var run = new HeadlessRunner(world, 1f / 60f);
        int steps = 240;
        if (hiddenFirst)
        {
            // held back as a level holds its ragdolls and casings, given room, one step, then shown (not measured)
            foreach (var b in bodies) b.GameObject.SetActive(false);
            run.Step(1);
            world.Physics.ReserveBodyContacts(bodies, perBody);
            run.Step(1);
            foreach (var b in bodies) b.GameObject.SetActive(true);
            steps -= 2;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Step(steps);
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

    [Fact]
    public void Room_in_hidden_bodies_contact_sets_lands_the_pile_the_same_every_time_with_less_made()
    {
        Land(0, perBody: 8, hiddenFirst: true); // the room's code compiled once
        var plain = Land(4000, hiddenFirst: true);
        var first = Land(4000, perBody: 8, hiddenFirst: true);
        var again = Land(4000, perBody: 8, hiddenFirst: true);
        // the empty contacts live through one step, so later solves may go in another order than without them,
        // but the pile must land the same way to the bit on every run
        Assert.Equal(first.Poses, again.Poses);
        Assert.Equal(first.Events, again.Events);
        Assert.True(first.Events > 100, $"only {first.Events} collision events");
        // none of the empty contacts is reported as a touch
        Assert.InRange(first.Events, plain.Events * 9 / 10, plain.Events * 11 / 10);
        Assert.True(first.Bytes + 10_000 < plain.Bytes, $"with room in the bodies: {first.Bytes} bytes, without: {plain.Bytes}");
    }

    [Fact]
    public void Room_contacts_are_gone_after_the_next_step_and_bodies_in_play_get_none()
    {
        (int, int) Touching(int perBody, out int left, out float[] fall)
        {
            using var world = new World(new WorldOptions { Seed = 5 });
            var bodies = BoxPile.Build(world);
            var run = new HeadlessRunner(world, 1f / 60f);
            run.Step(1);
            for (int i = 0; i < bodies.Count / 2; i++) bodies[i].GameObject.SetActive(false);
            world.Physics.ReserveBodyContacts(bodies, perBody);
            run.Step(1);
            left = world.Physics.Native.NullBody.Contacts.Count;
            fall = bodies.Skip(bodies.Count / 2).Select(b => b.Velocity.Y).ToArray();
            return world.Physics.TouchingPairCounts;
        }
        var plain = Touching(0, out _, out var plainFall);
        var roomy = Touching(8, out int left, out var fall);
        Assert.Equal(0, left);
        Assert.Equal(plain, roomy);
        // only the hidden half was given room: the bodies in play move exactly as without it
        Assert.Equal(plainFall, fall);
    }
}
