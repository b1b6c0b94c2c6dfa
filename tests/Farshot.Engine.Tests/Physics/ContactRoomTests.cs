using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Physics;

public class ContactRoomTests
{
    // a box in the heap touches a dozen others; the pile's 133 bodies can end up in one island
    static readonly BodyRoom Roomy = new(TouchesPerShape: 16, TouchesPerSquareMetre: 1f, LinksPerBody: 16, BodiesPerIsland: 160, FallingShapes: 64);

    static (int[] Poses, int Events, long Bytes) Land(int room, BodyRoom? bodyRoom = null, bool hiddenFirst = false, bool swept = false, bool logged = true)
    {
        using var world = new World(new WorldOptions { Seed = 5 });
        var bodies = BoxPile.Build(world);
        var logs = new List<ContactLog>();
        if (logged) foreach (var b in bodies) logs.Add(b.GameObject.AddComponent<ContactLog>());
        world.Physics.ReserveContacts(room);
        var run = new HeadlessRunner(world, 1f / 60f);
        int steps = 240;
        if (hiddenFirst)
        {
            // held back as a level holds its ragdolls and casings, one step, then shown (not measured)
            foreach (var b in bodies) b.GameObject.SetActive(false);
            run.Step(1);
            if (bodyRoom is { } r) world.Physics.ReserveBodyRoom(r);
            run.Step(1);
            foreach (var b in bodies) b.GameObject.SetActive(true);
            steps -= 2;
        }
        else if (bodyRoom is { } r) world.Physics.ReserveBodyRoom(r);
        // the figures fall from 20 m: swept, they go through the sweeps' lists too
        if (swept) foreach (var b in bodies) if (b.GameObject.Name is not ['b', 'o', 'x', ..]) b.ContinuousCollision = true;
        // the room is made before the first physics step, as a level's is in its first frames (not measured)
        run.Step(3);
        steps -= 3;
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

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Room_in_the_bodies_own_sets_lands_the_pile_to_the_bit_as_without_it_and_grows_nothing(bool hiddenFirst, bool swept)
    {
        // the code of each path run once (a process's first landing makes its one-off caches)
        Land(4000, Roomy, hiddenFirst, swept);
        Land(4000, Roomy, hiddenFirst, swept, logged: false);
        var plain = Land(4000, null, hiddenFirst, swept);
        var roomy = Land(4000, Roomy, hiddenFirst, swept);
        Assert.Equal(plain.Poses, roomy.Poses);
        Assert.Equal(plain.Events, roomy.Events);
        Assert.True(plain.Events > 100, $"only {plain.Events} collision events");
        // counted without the test's own event log, which keeps what it hears
        var plainBytes = Land(4000, null, hiddenFirst, swept, logged: false).Bytes;
        var roomyBytes = Land(4000, Roomy, hiddenFirst, swept, logged: false).Bytes;
        // a KB or so of one-off caches may still fall to whichever test gets there first (1,072 once in CI); without
        // the room the landing grows its sets by 20 to 120 KB
        Assert.True(plainBytes > 8 * 1024 && roomyBytes * 8 < plainBytes, $"with room: {roomyBytes} bytes, without: {plainBytes}");
    }

    [Theory]
    [InlineData(64)]
    [InlineData(300)]
    public void Room_for_pairs_ahead_holds_that_many_contacts_under_other_ids_without_the_table_growing(int pairs)
    {
        // the contacts a fight makes are not the ones the room was opened under, and the table sorts them into
        // its parts by their ids: each part must hold its share of any of them
        for (int round = 0; round < 2; round++)
        {
            using var world = new World(new WorldOptions { Seed = 5 });
            world.Physics.ReserveContacts(pairs);
            var native = world.Physics.Native;
            var ids = Jitter2.World.RequestId(pairs * 2);
            var opened = new Jitter2.Dynamics.Arbiter[pairs];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < pairs; i++)
                native.GetOrCreateArbiter(ids.min + (ulong)(2 * i), ids.min + (ulong)(2 * i + 1), native.NullBody, native.NullBody, out opened[i]);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < pairs; i++) native.Remove(opened[i]);
            // the first round runs the code once
            if (round == 1) Assert.Equal(0, bytes);
        }
    }

    [Fact]
    public void The_library_in_use_has_every_set_the_room_is_made_in()
    {
        // a newer physics library that moved one of them makes no room there: this names it
        Assert.Empty(PhysicsWorld.NativeRoomMissing);
    }
}
