/*
 * Checks the named notes a scene attaches to the run's one-line summary. RunNotes.Of hands back
 * one object per world, scene builders and tests write into it, and Run.Summary appends the notes
 * sorted by name. Loading another scene empties that same object.
 */
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

public class RunNotesTests : WorldTest
{
    [Fact]
    public void Notes_join_the_summary_in_name_order_and_leave_with_their_scene()
    {
        World.Scenes.Register(0, "first", w => RunNotes.Of(w).Set("zeta", 3));
        World.Scenes.Register(1, "second", w => w.CreateObject("x"));
        // With no notes set, the scene is the last name=value pair, so no further equals sign may
        // follow it.
        Assert.DoesNotContain("=", Run.Summary().Split("scene=")[1]);
        World.Scenes.LoadNow(0);
        var notes = RunNotes.Of(World);
        Assert.Same(notes, RunNotes.Of(World));
        notes.Set("alpha", -2.5f);
        notes.Set("label", "two words");
        Assert.EndsWith(" alpha=-2.5 label=two_words zeta=3", Run.Summary());

        World.Scenes.LoadNow(1);
        Assert.Equal(0, notes.Count);
        // A space or an equals sign in a name would make the summary's name=value pairs ambiguous,
        // so Set refuses it, whereas spaces in values become underscores.
        Assert.Throws<ArgumentException>(() => notes.Set("bad name", 1));
        Assert.Throws<ArgumentException>(() => notes.Set("a=b", 1));
    }

    [Fact]
    public void Notes_set_mid_run_again_or_for_the_first_time_make_nothing_and_read_as_they_were_set()
    {
        World.Scenes.Register(0, "fight", w => w.CreateObject("x"));
        World.Scenes.LoadNow(0);
        var notes = RunNotes.Of(World);
        // These first calls run the number overloads before measuring starts, so the loop measures
        // repeated sets only.
        notes.Set("kills", 0, 7);
        notes.Set("coins", 0f);
        notes.Set("head_shots", 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 3; i++)
        {
            notes.Set("kills", i, 7);
            notes.Set("coins", i * 50.125f);
            notes.Set("head_shots", i);
        }
        // what a test bot notes in the frame a mission ends in: names not seen before
        notes.Set("bot", "won");
        notes.Set("shots", 12);
        notes.Set("bot_time", 8.7f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("3/7", notes.Get("kills"));
        Assert.Equal("150.375", notes.Get("coins"));
        Assert.Equal("3", notes.Get("head_shots"));
        Assert.EndsWith(" bot=won bot_time=8.7 coins=150.375 head_shots=3 kills=3/7 shots=12", Run.Summary());
    }
}
