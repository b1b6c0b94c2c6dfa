/*
 * Checks which references a copy made by World.Instantiate redirects to its own parts and which it
 * keeps. Each test builds a template through World.Templates.Get, copies it, and compares the copy
 * with the template. References to objects inside the template must lead to their counterparts in
 * the copy, while references to objects outside stay as they are. The nested behaviours carry the
 * kinds of field under test: bindings, maps, structs, nested lists, records, and fields that
 * cannot be copied.
 */
using System.Numerics;
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

/// <summary>What a copy of a template keeps of its own: button bindings, bone maps, data records.</summary>
public class TemplateCopyTests : WorldTest
{
    /// <summary>A result panel's controller: its buttons call these by name.</summary>
    public sealed class ResultPanel : Behaviour
    {
        /// <summary>
        /// Each copy needs a list of its own; if copies shared the template's list, presses on one
        /// panel would show up in all of them.
        /// </summary>
        public readonly List<string> Pressed = new();
        public void Next() => Pressed.Add("Next");
        public void OnButton(string name) => Pressed.Add(name);
        public void Volume(float v) => Pressed.Add($"volume {v}");
    }

    /// <summary>
    /// Covers three ways to bind by name: a button to a component's method, a button to a message
    /// sent to an object with an argument, and a slider passing its new value. All three target the
    /// panel itself, so a copy has to redirect them.
    /// </summary>
    GameObject PanelTemplate() => World.Templates.Get("complete panel", w =>
    {
        var panel = w.CreateObject("CompletePenal");
        panel.AddComponent<ResultPanel>();
        var next = w.CreateObject("Next", panel);
        next.AddComponent<Button>().Bind(panel.GetComponent<ResultPanel>()!, nameof(ResultPanel.Next));
        var home = w.CreateObject("Home", panel);
        home.AddComponent<Button>().BindMessage(panel, nameof(ResultPanel.OnButton), "Home");
        var slider = w.CreateObject("Volume", panel).AddComponent<Slider>();
        slider.OnValueChanged.Bind(panel.GetComponent<ResultPanel>()!, nameof(ResultPanel.Volume));
        return panel;
    });

    [Fact]
    public void A_copied_panels_buttons_reach_the_copys_handler_not_the_templates()
    {
        var template = PanelTemplate();
        var first = World.Instantiate(template);
        var second = World.Instantiate(template);
        Run.Step();
        first.Transform.Find("Next")!.GetComponent<Button>()!.Click();
        second.Transform.Find("Home")!.GetComponent<Button>()!.Click();
        // Assigning Value raises OnValueChanged just as dragging would, which adds "volume 0.5"
        // after "Home".
        second.Transform.Find("Volume")!.GetComponent<Slider>()!.Value = 0.5f;
        Assert.Equal(["Next"], first.GetComponent<ResultPanel>()!.Pressed);
        Assert.Equal(["Home", "volume 0.5"], second.GetComponent<ResultPanel>()!.Pressed);
        Assert.Empty(template.GetComponent<ResultPanel>()!.Pressed);
        Assert.Equal(0, World.Log.ErrorCount);
    }

    [Fact]
    public void A_binding_to_something_outside_the_copy_still_reaches_it_and_closures_stay_behind()
    {
        // The menu lives outside the template, so the copied button must go on calling this very
        // object.
        var menu = World.CreateObject("menu").AddComponent<ResultPanel>();
        int closureCalls = 0;
        var template = World.Templates.Get("button", w =>
        {
            var b = w.CreateObject("Play").AddComponent<Button>();
            b.Bind(menu, nameof(ResultPanel.OnButton), "Play");
            // A listener added as a closure has no target and method name to redirect, so the copy
            // drops it and the counter stays at 0.
            b.OnClick.AddListener(() => closureCalls++);
            return b.GameObject;
        });
        var copy = World.Instantiate(template).GetComponent<Button>()!;
        Run.Step();
        copy.Click();
        Assert.Equal(["Play"], menu.Pressed);
        Assert.Equal(0, closureCalls);
    }

    // ---- references inside data ----

    public record Zone(string Name, Transform Bone, float Multiplier);

    /// <summary>
    /// A struct holding a reference: copying it by value alone would leave Eyes pointing at the
    /// template's head.
    /// </summary>
    public struct Aim
    {
        public Transform? Eyes;
        public float Range;
    }

    /// <summary>The parts of a soldier-like figure its scripts find by name.</summary>
    public sealed class Skeleton : Behaviour
    {
        public Dictionary<string, Transform> bones = new();
        public Aim aim;
        public List<List<Transform>> limbs = new();
        public Zone[] zones = [];
        public Dictionary<Transform, Zone> zoneOf = new();
    }

    /// <summary>
    /// Builds soldier &gt; hips &gt; spine, with head and arm.L under the spine and hand.L under
    /// the arm. The root is not entered in the map, hence the 5 bones the test expects.
    /// </summary>
    GameObject Soldier() => World.Templates.Get("soldier", w =>
    {
        var root = w.CreateObject("soldier");
        var hips = w.CreateObject("hips", root);
        var spine = w.CreateObject("spine", hips);
        var head = w.CreateObject("head", spine);
        var armL = w.CreateObject("arm.L", spine);
        var handL = w.CreateObject("hand.L", armL);
        var s = root.AddComponent<Skeleton>();
        foreach (var t in new[] { hips, spine, head, armL, handL }) s.bones[t.Name] = t.Transform;
        s.aim = new Aim { Eyes = head.Transform, Range = 150f };
        s.limbs.Add([armL.Transform, handL.Transform]);
        s.zones = [new Zone("head", head.Transform, 2f), new Zone("body", spine.Transform, 1f)];
        // The map reuses the record objects of the array, so the test can tell whether copying
        // keeps that sharing or makes two records out of one.
        foreach (var z in s.zones) s.zoneOf[z.Bone] = z;
        return root;
    });

    [Fact]
    public void Each_copy_of_a_soldier_holds_its_own_bones_in_maps_structs_nested_lists_and_records()
    {
        var template = Soldier();
        var a = World.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var b = World.Instantiate(template, new Vector3(-10, 0, 0), Quaternion.Identity);
        foreach (var copy in new[] { a, b })
        {
            var s = copy.GetComponent<Skeleton>()!;
            Assert.Equal(5, s.bones.Count);
            foreach (var (name, bone) in s.bones)
            {
                Assert.Equal(name, bone.Name);
                // The names would match even if the bones were the template's; only the root shows
                // that they belong to this copy.
                Assert.Same(copy.Transform, bone.Root);
            }
            Assert.Same(s.bones["head"], s.aim.Eyes);
            Assert.Equal(150f, s.aim.Range);
            Assert.Equal([s.bones["arm.L"], s.bones["hand.L"]], Assert.Single(s.limbs));
            Assert.Equal(["head", "body"], s.zones.Select(z => z.Name));
            Assert.Same(s.bones["head"], s.zones[0].Bone);
            Assert.Same(s.zones[0], s.zoneOf[s.bones["head"]]); // the map and the array still share their records
        }
        var sa = a.GetComponent<Skeleton>()!; var sb = b.GetComponent<Skeleton>()!;
        Assert.NotSame(sa.bones, sb.bones);
        // Removing from one copy's map must not change the count in the other copy or in the
        // template.
        sa.bones.Remove("head");
        Assert.Equal(5, sb.bones.Count);
        Assert.Equal(5, template.GetComponent<Skeleton>()!.bones.Count);
        Assert.Equal(0, World.Log.ErrorCount);
    }

    /// <summary>Spawns a muzzle flash from its Awake, as a gun copied from a template does.</summary>
    public sealed class Spawner : Behaviour
    {
        public GameObject? flashTemplate;
        public GameObject? spawned;
        /// <summary>
        /// Runs while the gun is being instantiated, so a second copy starts inside the first.
        /// </summary>
        protected internal override void Awake() { if (flashTemplate != null) spawned = Instantiate(flashTemplate); }
    }

    public sealed class Pointer : Behaviour { public GameObject? target; }

    /// <summary>
    /// The inner copy of the flash points at the gun template, the very object the outer copy is
    /// duplicating. If both copies shared one table of replaced objects, the flash's target would
    /// wrongly turn into the new gun.
    /// </summary>
    [Fact]
    public void A_copy_made_while_another_copy_wakes_keeps_its_outside_references()
    {
        var flashTemplate = World.Templates.Get("flash", w =>
        {
            var f = w.CreateObject("flash");
            f.AddComponent<Pointer>();
            return f;
        });
        var gunTemplate = World.Templates.Get("gun", w =>
        {
            var g = w.CreateObject("gun");
            g.AddComponent<Spawner>().flashTemplate = flashTemplate;
            return g;
        });
        // Set last because the two templates refer to each other, and the gun template has to
        // exist first.
        flashTemplate.GetComponent<Pointer>()!.target = gunTemplate;
        var gun = World.Instantiate(gunTemplate).GetComponent<Spawner>()!;
        var flash = gun.spawned!.GetComponent<Pointer>()!;
        Assert.Same(gunTemplate, flash.target);
        Assert.Same(flashTemplate, gun.flashTemplate);
    }

    // ---- what cannot be copied ----

    public sealed class Holder : Behaviour
    {
        public Action? onDone;
        public MemoryStream? recording;
        public float keep = 3f;
    }

    [Fact]
    public void A_field_that_cannot_be_copied_is_left_empty_and_named_once_in_the_log()
    {
        var template = World.Templates.Get("holder", w =>
        {
            var h = w.CreateObject("holder").AddComponent<Holder>();
            h.onDone = () => { };
            h.recording = new MemoryStream();
            // Differs from the initializer's 3, so reading 4 in the copy proves the value was
            // copied and not just initialized again.
            h.keep = 4f;
            return h.GameObject;
        });
        var first = World.Instantiate(template).GetComponent<Holder>()!;
        // A second copy of the same template must add no further errors: two fields give two
        // lines, not four.
        World.Instantiate(template);
        Assert.Null(first.onDone);
        Assert.Null(first.recording);
        Assert.Equal(4f, first.keep);
        var errors = World.Log.Lines.Where(l => l.Level == LogLevel.Error && l.Text.Contains("cannot be copied")).Select(l => l.Text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, l => l.Contains("Holder.onDone"));
        Assert.Contains(errors, l => l.Contains("Holder.recording"));
    }
}
