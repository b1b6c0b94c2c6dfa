/*
 * Copies object trees and checks which references follow the copy, which values are taken over and
 * what state the result is in. Templates are built by a callback under a name and stay inactive,
 * while scene objects can be copied directly. The gun behaviour holds one field for each kind of
 * data the copier has to handle, and the tests compare those fields between source and copy.
 */
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

public class InstantiateTests : WorldTest
{
    sealed class Gun : Behaviour
    {
        public float damage = 10f;
        public GameObject? muzzle;
        public Transform? shooter;
        public Gun? self;
        public GameObject? outside;
        public int[] clip = [1, 2, 3];
        public List<GameObject> parts = new();
        public Settings settings = new();
        public int awakeCount;
        protected internal override void Awake() => awakeCount++;
    }

    /// <summary>
    /// A nested object that itself points into the tree, so the copier must both duplicate it and
    /// remap the reference inside.
    /// </summary>
    [Serializable]
    public sealed class Settings
    {
        public float range = 50f;
        public GameObject? owner;
    }

    /// <summary>
    /// The builder runs when the name is first asked for; later calls get the same template back.
    /// </summary>
    GameObject Template(GameObject outside)
    {
        return World.Templates.Get("gun", w =>
        {
            var root = w.CreateObject("gun");
            var muzzle = w.CreateObject("muzzle", root);
            muzzle.Transform.LocalPosition = new(0, 0, 1);
            var gun = root.AddComponent<Gun>();
            gun.muzzle = muzzle;
            gun.shooter = root.Transform;
            gun.self = gun;
            // This object is not under the template's root, so a copy must go on pointing at the
            // same instance.
            gun.outside = outside;
            gun.parts.Add(muzzle);
            gun.settings.owner = root;
            return root;
        });
    }

    [Fact]
    public void Copy_remaps_internal_references_and_keeps_outside_ones()
    {
        var outside = World.CreateObject("player");
        var template = Template(outside);
        var copy = World.Instantiate(template, new(5, 0, 0), System.Numerics.Quaternion.Identity);
        var gun = copy.GetComponent<Gun>()!;
        var muzzle = copy.Transform.Find("muzzle")!.GameObject;

        Assert.Same(muzzle, gun.muzzle);
        Assert.Same(copy.Transform, gun.shooter);
        Assert.Same(gun, gun.self);
        Assert.Same(outside, gun.outside);
        Assert.Same(muzzle, Assert.Single(gun.parts));
        Assert.Same(copy, gun.settings.owner);
        Assert.NotSame(template.GetComponent<Gun>()!.settings, gun.settings);
        // The root is placed at x = 5 and the muzzle keeps its local z of 1, giving (5, 0, 1).
        Assert.Equal(new System.Numerics.Vector3(5, 0, 1), muzzle.Transform.Position);
    }

    [Fact]
    public void Template_never_runs_and_copies_take_its_current_values()
    {
        var template = Template(World.CreateObject("p"));
        var tg = template.GetComponent<Gun>()!;
        Assert.Equal(0, tg.awakeCount);
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(World.Find("gun"));

        // Changed after the template was built, so the copy must read the live fields and not
        // repeat the builder.
        tg.damage = 99f;
        tg.clip[0] = 7;
        var copy = World.Instantiate(template);
        var g = copy.GetComponent<Gun>()!;
        Assert.True(copy.ActiveInHierarchy);
        // The template's count is still 0 when copied, so 1 means the copy's own creation step ran
        // once.
        Assert.Equal(1, g.awakeCount);
        Assert.Equal(99f, g.damage);
        Assert.Equal(7, g.clip[0]);

        g.clip[1] = 42; // the copy's array is its own
        Assert.Equal(2, tg.clip[1]);
        // The builder passed here throws, which proves the stored template is returned without
        // building.
        Assert.Same(template, World.Templates.Get("gun", _ => throw new InvalidOperationException("built twice")));
    }

    [Fact]
    public void Copy_of_an_active_scene_object_keeps_names_tags_layers_and_inactive_children()
    {
        var src = World.CreateObject("crate");
        src.Tag = "wood"; src.Layer = 13;
        var lid = World.CreateObject("lid", src);
        // Hidden by its own flag, which the copy must carry over although its parent is active.
        lid.SetActive(false);
        var copy = World.Instantiate(src);
        Assert.Equal("crate", copy.Name);
        Assert.Equal("wood", copy.Tag);
        Assert.Equal(13, copy.Layer);
        var lidCopy = copy.Transform.Find("lid")!.GameObject;
        Assert.False(lidCopy.ActiveSelf);
    }
}
