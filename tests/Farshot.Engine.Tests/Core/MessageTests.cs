/*
 * Sends messages by method name to one object, up through its parents or down through its
 * children, and checks who receives them. Recorders log received calls in the journal, so order is
 * compared directly, while failures are counted in the world's log. The last test also measures
 * memory: after preparation, a first send must allocate nothing.
 */
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

public class MessageTests : JournalTest
{

    sealed class Silent : Behaviour { }

    [Fact]
    public void Required_message_without_receiver_logs_an_error_naming_message_and_object_and_never_throws()
    {
        var go = World.CreateObject("crate");
        go.AddComponent<Silent>();
        go.SendMessage("doNormal");
        var line = Assert.Single(World.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("doNormal", line.Text);
        Assert.Contains("crate", line.Text);

        // With this option a missing receiver is accepted, so the error count stays at the one
        // from the first send.
        go.SendMessage("doNormal", SendMessageOptions.DontRequireReceiver);
        go.SendMessage("Damage", 5f, SendMessageOptions.DontRequireReceiver);
        Assert.Equal(1, World.Log.ErrorCount);
    }

    [Fact]
    public void Message_reaches_every_behaviour_with_the_method_and_converts_numbers()
    {
        var go = World.CreateObject("target");
        Add(go, "first");
        Add(go, "second");
        go.SendMessage("Hit", 12.5f);
        go.SendMessage("Hit", 3); // an int for a float parameter
        go.SendMessage("Ping");
        // Both behaviours get a message, in the order they were added, before the next message is
        // sent.
        Assert.Equal(new[] { "first.Hit(12.5)", "second.Hit(12.5)", "first.Hit(3)", "second.Hit(3)", "first.Ping", "second.Ping" },
            _journal.Where(s => !s.Contains("Awake") && !s.Contains("OnEnable")));
        Assert.Equal(0, World.Log.ErrorCount);
    }

    [Fact]
    public void Upwards_goes_to_parents_broadcast_to_active_children_and_inactive_objects_get_nothing()
    {
        var root = World.CreateObject("root");
        var mid = World.CreateObject("mid", root);
        var leaf = World.CreateObject("leaf", mid);
        var off = World.CreateObject("off", mid);
        Add(root, "root"); Add(mid, "mid"); Add(leaf, "leaf"); Add(off, "off");
        // Hiding the object writes to the journal as well, so it is cleared after this.
        off.SetActive(false);
        _journal.Clear();

        leaf.SendMessageUpwards("Hit", 1f);
        // The sender's own object comes first, then each parent up to the root.
        Assert.Equal(new[] { "leaf.Hit(1)", "mid.Hit(1)", "root.Hit(1)" }, _journal);
        _journal.Clear();

        root.BroadcastMessage("Ping");
        // Parents come before children, and the hidden object is skipped.
        Assert.Equal(new[] { "root.Ping", "mid.Ping", "leaf.Ping" }, _journal);
        _journal.Clear();

        off.SendMessage("Ping");
        Assert.Empty(_journal);
        // Only the direct send to the hidden object found no receiver; the other two sends logged
        // nothing.
        Assert.Equal(1, World.Log.ErrorCount);
    }

    [Fact]
    public void Exception_in_a_receiver_is_logged_and_the_next_receiver_still_runs()
    {
        var go = World.CreateObject("x");
        // Added before the recorder, so the exception happens first and must not stop the second
        // call.
        go.AddComponent<Thrower>();
        Add(go, "after");
        go.SendMessage("Ping");
        Assert.Contains("after.Ping", _journal);
        Assert.True(World.Log.Contains("boom", LogLevel.Error));
    }

    // types of their own: the message tables are kept per type for the whole process
    sealed class Warm : Behaviour { public float Took; public void Struck(float d) => Took += d; public void Drawn() { } }
    /// <summary>
    /// Separate from the warm-up type, so that sending to the warm tree cannot prepare this one.
    /// </summary>
    sealed class Hurt : Behaviour { public float Took; public int Draws; public void Struck(float d) => Took += d; public void Drawn() => Draws++; }
    sealed class Bystander : Behaviour { }

    [Fact]
    public void A_message_prepared_for_a_tree_reaches_its_hidden_parts_later_and_the_first_send_makes_nothing()
    {
        // the send's own code compiled on another tree first
        var warm = World.CreateObject("warm");
        var w = warm.AddComponent<Warm>();
        warm.AddComponent<Bystander>();
        warm.SendMessageUpwards("Struck", 1f);
        warm.BroadcastMessage("Drawn");
        Assert.Equal(1f, w.Took);

        var root = World.CreateObject("soldier");
        root.AddComponent<Bystander>();
        var limb = World.CreateObject("limb", root);
        var hurt = limb.AddComponent<Hurt>();
        // Hidden while the messages are prepared, so preparation has to reach inactive children
        // too.
        limb.SetActive(false);
        root.PrepareMessage<float>("Struck");
        root.PrepareMessage("Drawn");
        limb.SetActive(true);

        // Counts bytes allocated by this thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        limb.SendMessageUpwards("Struck", 30f, SendMessageOptions.DontRequireReceiver);
        root.BroadcastMessage("Drawn", SendMessageOptions.DontRequireReceiver);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(30f, hurt.Took);
        Assert.Equal(1, hurt.Draws);
        // Even boxing the float argument would show up here.
        Assert.Equal(0, allocated);
        Assert.Equal(0, World.Log.ErrorCount);
    }

    sealed class Thrower : Behaviour
    {
        public void Ping() => throw new InvalidOperationException("boom");
    }
}
