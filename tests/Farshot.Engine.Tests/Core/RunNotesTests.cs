using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

public class RunNotesTests : WorldTest
{
    [Fact]
    public void Notes_join_the_summary_in_name_order_and_leave_with_their_scene()
    {
        World.Scenes.Register(0, "first", w => RunNotes.Of(w).Set("zeta", 3));
        World.Scenes.Register(1, "second", w => w.CreateObject("x"));
        Assert.DoesNotContain("=", Run.Summary().Split("scene=")[1]);
        World.Scenes.LoadNow(0);
        var notes = RunNotes.Of(World);
        Assert.Same(notes, RunNotes.Of(World));
        notes.Set("alpha", -2.5f);
        notes.Set("label", "two words");
        Assert.EndsWith(" alpha=-2.5 label=two_words zeta=3", Run.Summary());

        World.Scenes.LoadNow(1);
        Assert.Equal(0, notes.Count);
        Assert.Throws<ArgumentException>(() => notes.Set("bad name", 1));
        Assert.Throws<ArgumentException>(() => notes.Set("a=b", 1));
    }
}
