/*
 * Runs scenes and objects through creation, enabling, first start, updates, deactivation and
 * destruction, and checks when each step happens. Recorder behaviours write "label.Step" entries
 * to the journal, and tests compare its order, or counts taken before and after a change. Loading
 * a scene and destroying an object take effect at set points of a frame, so many checks come in
 * pairs around a step. A second class covers a creation step that itself builds a template and
 * copies it.
 */
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

public class LifecycleTests : JournalTest
{

    [Fact]
    public void Scene_load_runs_every_creation_and_enable_step_before_any_first_frame_step()
    {
        World.Scenes.Register(0, "a", w =>
        {
            Add(w.CreateObject("one"), "one");
            Add(w.CreateObject("two"), "two");
        });
        World.Scenes.LoadScene(0);
        Run.Step();
        int lastEnable = _journal.FindLastIndex(s => s.EndsWith("OnEnable"));
        int firstStart = _journal.FindIndex(s => s.EndsWith("Start"));
        // The first four entries are the creation and enable steps of both objects; from the fifth
        // on, both starts come before the first update.
        Assert.Equal(4, _journal.Take(4).Count(s => s.EndsWith("Awake") || s.EndsWith("OnEnable")));
        Assert.True(lastEnable < firstStart, string.Join(",", _journal));
        Assert.Equal(new[] { "one.Start", "two.Start", "one.Update", "two.Update" }, _journal.Skip(4).Take(4));
    }

    [Fact]
    public void Builder_sets_fields_before_creation_step_sees_them()
    {
        string? seen = null;
        World.Scenes.Register(0, "a", w =>
        {
            var r = Add(w.CreateObject("x"), "x");
            // Set after the component was added, yet the journal shows this label, so the creation
            // step waits until the builder has returned.
            r.Label = "configured";
            seen = null;
        });
        // Loads at once without a frame, so the first journal entry can be read straight away.
        World.Scenes.LoadNow(0);
        seen = _journal.FirstOrDefault();
        Assert.Equal("configured.Awake", seen);
    }

    [Fact]
    public void Object_made_during_update_starts_on_the_next_frame()
    {
        var spawner = Add(World.CreateObject("spawner"), "spawner");
        Recorder? child = null;
        spawner.OnUpdate = s =>
        {
            // The spawner updates again on the second frame; without this guard it would make
            // another object then.
            if (child != null) return;
            child = Add(World.CreateObject("late"), "late");
        };
        Run.Step();
        // Creation runs inside the spawner's own update, while the start step waits for the next
        // frame.
        Assert.Contains("late.Awake", _journal);
        Assert.DoesNotContain("late.Start", _journal);
        Run.Step();
        Assert.Contains("late.Start", _journal);
        Assert.Contains("late.Update", _journal);
    }

    /// <summary>
    /// Covers a visible behaviour and one hidden when it is marked. For the hidden one the mark has
    /// to outlast a frame without running, then take effect once the object is active again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_behaviour_started_again_runs_Start_on_the_next_frame_before_any_other_step_as_a_fresh_one(bool hiddenFirst)
    {
        var go = World.CreateObject("kept");
        var r = Add(go, "kept");
        Run.Step(2);
        if (hiddenFirst) go.SetActive(false);
        World.StartAgain(r);
        if (hiddenFirst)
        {
            _journal.Clear();
            Run.Step();
            Assert.DoesNotContain("kept.Start", _journal);
            go.SetActive(true);
        }
        _journal.Clear();
        Run.Step();
        // An enable entry may come first because reactivating can log one; the start must precede
        // everything else.
        Assert.Equal("kept.Start", _journal.First(e => e != "kept.OnEnable"));
        Assert.Equal(1, _journal.Count(e => e == "kept.Start"));
        Assert.DoesNotContain("kept.Awake", _journal);
        Assert.Contains("kept.Update", _journal);
        // once only: it stays started
        _journal.Clear();
        Run.Step();
        Assert.DoesNotContain("kept.Start", _journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_stops_their_steps_and_sequences()
    {
        var parent = World.CreateObject("parent");
        var child = World.CreateObject("child", parent);
        var r = Add(child, "child");
        Run.Step();
        r.StartCoroutine(r.Ticker(0.1f));
        Run.StepSeconds(0.35f);
        int ticks = _journal.Count(s => s == "child.tick");
        // Ticks at 0.1, 0.2 and 0.3 seconds make three; one more is allowed for a tick at the very
        // start.
        Assert.InRange(ticks, 3, 4);

        parent.SetActive(false);
        // No frame has run since the parent was hidden, so the disable step must happen inside the
        // call.
        Assert.Contains("child.OnDisable", _journal);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched; it is inactive only through its parent.
        Assert.True(child.ActiveSelf);
        int updates = _journal.Count(s => s == "child.Update");
        Run.StepSeconds(1f);
        Assert.Equal(updates, _journal.Count(s => s == "child.Update"));
        Assert.Equal(ticks, _journal.Count(s => s == "child.tick"));

        // the sequence does not come back by itself when the parent returns
        parent.SetActive(true);
        Run.StepSeconds(0.5f);
        Assert.Equal(ticks, _journal.Count(s => s == "child.tick"));
        Assert.True(_journal.Count(s => s == "child.Update") > updates);
        // Enabled at creation and again when the parent returned, but started only once.
        Assert.Equal(2, _journal.Count(s => s == "child.OnEnable"));
        Assert.Equal(1, _journal.Count(s => s == "child.Start"));
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_delayed_destroy_waits_game_time()
    {
        var a = World.CreateObject("a");
        var ra = Add(a, "a");
        var b = World.CreateObject("b");
        Add(b, "b");
        Run.Step();
        ra.OnUpdate = self =>
        {
            World.Destroy(self.GameObject);
            // Checked inside the update that asked for the destroy, so the object must survive the
            // rest of that step.
            Assert.False(self.GameObject.IsDestroyed); // still there for the rest of the frame
            self.OnUpdate = null;
        };
        // Due after one second of game time. One frame and 0.8 seconds reach about 0.82, the 120
        // frames at time scale 0 add nothing, and 0.3 more reach about 1.12.
        World.Destroy(b, 1f);
        Run.Step();
        Assert.True(a.IsDestroyed);
        Assert.Contains("a.OnDestroy", _journal);
        Assert.Null(World.Find("a"));

        Run.StepSeconds(0.8f);
        Assert.False(b.IsDestroyed);
        World.Time.TimeScale = 0f;
        Run.Step(120);
        Assert.False(b.IsDestroyed);
        World.Time.TimeScale = 1f;
        Run.StepSeconds(0.3f);
        Assert.True(b.IsDestroyed);
        // The prefix also matches the enable entry, which is filtered out, leaving disable
        // followed by destroy.
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy" }, _journal.Where(s => s.StartsWith("b.O") && !s.EndsWith("OnEnable")));
    }

    [Fact]
    public void An_effect_with_a_lifetime_of_zero_lasts_its_first_frame_and_goes_on_the_next()
    {
        var flash = World.CreateObject("flash");
        var r = Add(flash, "flash");
        // The callback clears itself so the destroy is asked for only once. Unlike a destroy
        // without a delay, a delay of zero does not remove the object at the end of the same
        // frame.
        r.OnUpdate = self => { World.Destroy(self.GameObject, 0f); self.OnUpdate = null; };
        Run.Step();
        Assert.False(flash.IsDestroyed);
        Run.Step();
        Assert.True(flash.IsDestroyed);
        // The second update shows that removal comes after the updates of the second frame.
        Assert.Equal(2, _journal.Count(s => s == "flash.Update"));
    }

    [Fact]
    public void Disabled_component_skips_update_but_keeps_its_sequences()
    {
        var r = Add(World.CreateObject("x"), "x");
        Run.Step();
        r.StartCoroutine(r.Ticker(0.1f));
        r.Enabled = false;
        int updates = _journal.Count(s => s == "x.Update");
        Run.StepSeconds(0.5f);
        Assert.Equal(updates, _journal.Count(s => s == "x.Update"));
        // Half a second at 0.1 allows about five ticks; four leaves room for rounding to whole
        // frames.
        Assert.True(_journal.Count(s => s == "x.tick") >= 4);
    }

    [Fact]
    public void Lookup_by_name_tag_and_type_sees_only_active_objects_in_creation_order()
    {
        var a = World.CreateObject("target"); a.Tag = "Player";
        var b = World.CreateObject("target"); b.Tag = "Player";
        var c = World.CreateObject("other"); c.Tag = "Player";
        Add(a, "a"); Add(b, "b");
        a.SetActive(false);
        // The first object has the same name and was created earlier, but is inactive, so the
        // second is found.
        Assert.Same(b, World.Find("target"));
        Assert.Equal(new[] { b, c }, World.FindGameObjectsWithTag("Player"));
        Assert.Equal("b", World.FindObjectOfType<Recorder>()!.Label);
        Assert.Single(World.FindObjectsOfType<Recorder>());
        a.SetActive(true);
        // Once active again it comes first, because order follows creation and not activation.
        Assert.Equal("a", World.FindObjectOfType<Recorder>()!.Label);
    }

    [Fact]
    public void Lookup_by_type_follows_components_added_and_destroyed_since_the_last_lookup()
    {
        var a = World.CreateObject("a");
        var b = World.CreateObject("b");
        Add(a, "a");
        var found = new List<Recorder>();
        World.ForEachComponent(found);
        Assert.Equal(["a"], found.Select(r => r.Label));
        // A search that finds nothing comes first on purpose: a remembered empty result would hide
        // the camera added below.
        Assert.Null(World.FindObjectOfType<Camera>());
        // added to an object that was there before: of a type already searched for and of one that was not found
        Add(b, "b");
        var cam = b.AddComponent<Camera>();
        found.Clear();
        World.ForEachComponent(found);
        Assert.Equal(["a", "b"], found.Select(r => r.Label));
        Assert.Same(cam, World.FindObjectOfType<Camera>());
        World.Destroy(a);
        // Destroyed objects leave at the end of a frame, so the lookup is only repeated after a
        // step.
        Run.Step();
        found.Clear();
        World.ForEachComponent(found);
        Assert.Equal(["b"], found.Select(r => r.Label));
        // many destroys compact the registry; what is left is still found, in creation order
        for (int i = 0; i < 300; i++) World.Destroy(World.CreateObject("short-lived " + i));
        Run.Step();
        var c = World.CreateObject("c");
        Add(c, "c");
        found.Clear();
        World.ForEachComponent(found);
        Assert.Equal(["b", "c"], found.Select(r => r.Label));
        Assert.Equal(["b", "c"], World.FindObjectsOfType<Recorder>().Select(r => r.Label));
    }

    [Fact]
    public void Survivors_of_a_scene_load_keep_running_and_the_rest_is_destroyed()
    {
        World.Scenes.Register(0, "a", w => Add(w.CreateObject("stays"), "stays"));
        World.Scenes.Register(1, "b", w => Add(w.CreateObject("new"), "new"));
        World.Scenes.LoadNow(0);
        var stays = World.Find("stays")!;
        // Made outside the scene's builder, but still removed by the next load because it was not
        // marked to survive.
        var gone = World.CreateObject("gone");
        World.DontDestroyOnLoad(stays);
        Run.Step();
        World.Scenes.LoadScene(1);
        // The load is only requested here; the active index changes during the next step.
        Assert.Equal(0, World.Scenes.ActiveIndex);
        Run.Step();
        Assert.Equal(1, World.Scenes.ActiveIndex);
        Assert.True(gone.IsDestroyed);
        Assert.False(stays.IsDestroyed);
        Assert.NotNull(World.Find("stays"));
        // One update before the load and one in the frame that performs it, so the survivor misses
        // no frame. The new scene's object updates in that same frame.
        Assert.Equal(2, _journal.Count(s => s == "stays.Update"));
        Assert.Contains("new.Update", _journal);
    }
}

/// <summary>
/// Checks that building inside a creation step neither disturbs the outer scene build nor starts an
/// object twice.
/// </summary>
public class NestedBuildTests : WorldTest
{
    /// <summary>
    /// Static so that the nested behaviours can write to it without a reference to the test; it
    /// must be cleared before use.
    /// </summary>
    static readonly List<string> Journal = new();

    sealed class Spawner : Behaviour
    {
        public GameObject? made;
        protected internal override void Awake()
        {
            Journal.Add("spawner begins");
            var t = World.Templates.Get("thing", w => { var g = w.CreateObject("thing"); g.AddComponent<Counter>().label = "copy"; return g; });
            // The copy's creation step runs before this call returns, so "copy" lands between the
            // spawner's two entries. The template itself logs nothing.
            made = Instantiate(t);
            Journal.Add("spawner ends");
        }
    }

    sealed class Counter : Behaviour
    {
        public string label = "";
        public int starts;
        protected internal override void Awake() => Journal.Add(label);
        protected internal override void Start() => starts++;
    }

    [Fact]
    public void A_creation_step_that_builds_again_keeps_the_scene_build_in_order()
    {
        Journal.Clear();
        World.Scenes.Register(0, "s", w =>
        {
            w.CreateObject("spawner").AddComponent<Spawner>();
            w.CreateObject("after").AddComponent<Counter>().label = "after";
        });
        World.Scenes.LoadNow(0);
        Run.Step();
        // The object built after the spawner waits until the whole nested build is done.
        Assert.Equal(new[] { "spawner begins", "copy", "spawner ends", "after" }, Journal);
        Assert.Equal(1, World.Find("after")!.GetComponent<Counter>()!.starts);
        Assert.Equal(1, World.Find("spawner")!.GetComponent<Spawner>()!.made!.GetComponent<Counter>()!.starts);
    }
}
