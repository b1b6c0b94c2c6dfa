using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Weapons;

/// <summary>
/// Hit effects, casings and far-shot bullets kept per template: one whose time is up is put away at the end of its last
/// frame (after it was drawn) and shown again for the next hit, instead of a copy made per shot and destroyed after. A
/// level stocks the pools when it loads, so a fight copies nothing.
/// </summary>
public sealed class EffectPool : EngineSystem
{
    readonly World _world;
    readonly Dictionary<GameObject, Stack<AutoDestruct>> _free = new(ReferenceEqualityComparer.Instance);
    readonly List<AutoDestruct> _returning = new();

    EffectPool(World world) => _world = world;

    public static EffectPool For(World world)
    {
        var p = world.GetSystem<EffectPool>();
        if (p == null) { p = new EffectPool(world); world.AddSystem(p); }
        return p;
    }

    /// <summary>Copies made because none was ready: after a level's stock, a fight should make none.</summary>
    public int Copied { get; private set; }

    /// <summary>Effects put away and ready to be shown again for <paramref name="template"/>.</summary>
    public int FreeCount(GameObject template) => _free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>
    /// Copies of <paramref name="template"/> made now, hidden and never woken, until <paramref name="count"/> are ready:
    /// the first one shown wakes up then, as a fresh copy would. A template without an <see cref="AutoDestruct"/> is not kept.
    /// </summary>
    public void Stock(GameObject template, int count)
    {
        if (template.GetComponent<AutoDestruct>() == null) return;
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<AutoDestruct>(count);
        using var build = _world.BeginBuild();
        while (stack.Count < count)
        {
            var copy = _world.Instantiate(template);
            copy.SetActive(false);
            // its body and shapes made now, switched off, so the first showing takes them up instead of making them
            _world.Physics.Prepare(copy);
            PrepareAnimations(copy);
            var own = copy.GetComponent<AutoDestruct>()!;
            own.pool = this;
            own.template = template;
            stack.Push(own);
        }
        // every stocked copy may go back in one frame: the list that takes them has room for all
        int stocked = 0;
        foreach (var s in _free.Values) stocked += s.Count;
        _returning.EnsureCapacity(stocked);
    }

    /// <summary>
    /// The effect at a place, as a fresh copy of <paramref name="template"/> would be. A template without an
    /// <see cref="AutoDestruct"/> never comes back, so it is simply copied.
    /// </summary>
    public GameObject Show(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (_free.TryGetValue(template, out var stack))
            while (stack.Count > 0)
            {
                var life = stack.Pop();
                // a parent that went (a removed body) took the effect with it
                if (life.IsDestroyed) continue;
                var go = life.GameObject;
                // a shower may have given it a life of its own (a sniper hit's blood); a fresh copy has the template's
                life.lifeCycle = template.GetComponent<AutoDestruct>()?.lifeCycle ?? life.lifeCycle;
                go.Transform.SetPositionAndRotation(position, rotation);
                // its parts as the template has them, not as its last frame left them
                go.Transform.LocalScale = template.Transform.LocalScale;
                RestorePose(template.Transform, go.Transform);
                Refresh(template, go);
                // a casing starts still, as a copy would: the body takes these when it comes back into the world
                var body = go.GetComponent<Rigidbody>();
                var still = template.GetComponent<Rigidbody>();
                if (body != null && still != null) { body.Velocity = still.Velocity; body.AngularVelocity = still.AngularVelocity; }
                go.SetActive(true);
                var anim = go.GetComponent<Animation>();
                if (anim != null && anim.PlayAutomatically && anim.Clip != null) { anim.Stop(); anim.Play(anim.Clip.Name); }
                return go;
            }
        var copy = _world.Instantiate(template, position, rotation);
        Copied++;
        var own = copy.GetComponent<AutoDestruct>();
        if (own != null) { own.pool = this; own.template = template; }
        return copy;
    }

    /// <summary>A stocked copy's animations get their mixers and bindings now, so the first hit that shows it makes none.</summary>
    static void PrepareAnimations(GameObject copy)
    {
        var anims = new List<Animation>();
        copy.GetComponentsInChildren(anims, includeInactive: true);
        foreach (var a in anims) a.Prepare();
    }

    static void RestorePose(Transform from, Transform to)
    {
        int n = Math.Min(from.ChildCount, to.ChildCount);
        for (int i = 0; i < n; i++)
        {
            var a = from.GetChild(i); var b = to.GetChild(i);
            b.LocalPosition = a.LocalPosition;
            b.LocalRotation = a.LocalRotation;
            b.LocalScale = a.LocalScale;
            RestorePose(a, b);
        }
    }

    /// <summary>
    /// Each part's components switched on or off as the template has them (a bullet turns its trigger off when it
    /// touches), and its behaviours' Start run again on the first frame, as a fresh copy's would.
    /// </summary>
    void Refresh(GameObject from, GameObject to)
    {
        var a = from.Components;
        var b = to.Components;
        if (a.Count == b.Count)
            for (int i = 0; i < a.Count; i++)
            {
                if (a[i] is Transform) continue;
                b[i].Enabled = a[i].Enabled;
                if (b[i] is Behaviour started) _world.StartAgain(started);
            }
        int n = Math.Min(from.Transform.ChildCount, to.Transform.ChildCount);
        for (int i = 0; i < n; i++) Refresh(from.Transform.GetChild(i).GameObject, to.Transform.GetChild(i).GameObject);
    }

    internal void GiveBack(AutoDestruct life) => _returning.Add(life);

    protected override void SceneUnloading(Scene scene)
    {
        // the scene's copies go with it; the templates stay for the next level
        foreach (var stack in _free.Values)
        {
            if (stack.Count == 0) continue;
            var keep = stack.ToArray();
            stack.Clear();
            for (int i = keep.Length - 1; i >= 0; i--)
                if (!keep[i].IsDestroyed && keep[i].GameObject.Scene != scene) stack.Push(keep[i]);
        }
        _returning.Clear();
    }

    protected override void EndOfFrame()
    {
        for (int i = 0; i < _returning.Count; i++)
        {
            var life = _returning[i];
            if (life.IsDestroyed || life.template == null) continue;
            var go = life.GameObject;
            go.SetActive(false);
            if (go.Transform.Parent != null) go.Transform.SetParent(null, true);
            if (!_free.TryGetValue(life.template, out var stack)) _free[life.template] = stack = new Stack<AutoDestruct>();
            stack.Push(life);
        }
        _returning.Clear();
    }
}
