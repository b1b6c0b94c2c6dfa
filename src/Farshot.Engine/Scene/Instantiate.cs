using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Farshot.Engine;

public sealed partial class World
{
    public GameObject Instantiate(GameObject source) => Instantiate(source, null, null, null);
    public GameObject Instantiate(GameObject source, Vector3 position, Quaternion rotation) => Instantiate(source, position, rotation, null);
    public GameObject Instantiate(GameObject source, Transform parent) => Instantiate(source, null, null, parent);

    public T Instantiate<T>(T component, Vector3 position, Quaternion rotation) where T : Component =>
        Instantiate(component.GameObject, position, rotation).GetComponent<T>()!;

    /// <summary>
    /// Copies an object tree with its components' current field values. References into the copied tree point
    /// at the copies; references outside it are kept. A copy of a template starts active.
    /// </summary>
    public GameObject Instantiate(GameObject source, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (source.IsDestroyed) throw new InvalidOperationException($"cannot instantiate destroyed object {source.Name}");
        int size = CountTree(source);
        var map = new Dictionary<EngineObject, EngineObject>(size, ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Copy, Component Source)>(size);
        var scene = parent?.GameObject.Scene ?? Scenes.Active;
        GameObject root;
        using (BeginBuild())
        {
            root = CloneTree(source, null, scene, map, copies, source.IsTemplate ? true : source.ActiveSelf);
            foreach (var (copy, _) in copies) Remap(copy, map);
            foreach (var (copy, src) in copies) copy.OnCloned(src);
            if (parent != null) root.Transform.SetParent(parent, false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        return root;
    }

    static int CountTree(GameObject go)
    {
        int n = 1 + go._components.Count;
        foreach (var c in go.Transform._children) n += CountTree(c.GameObject);
        return n;
    }

    GameObject CloneTree(GameObject src, GameObject? parent, Scene scene, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> copies, bool active)
    {
        var go = CreateObjectIn(src.Name, parent, scene);
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        go._activeSelf = active;
        go._activeInHierarchy = active && (parent == null || parent._activeInHierarchy);
        go.Transform.CopyLocalPose(src.Transform);
        map[src] = go;
        map[src.Transform] = go.Transform;
        foreach (var c in src._components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = c.CloneShallow();
            map[c] = copy;
            copies.Add((copy, c));
            AddComponent(go, copy);
        }
        foreach (var child in src.Transform._children)
            CloneTree(child.GameObject, go, scene, map, copies, child.GameObject._activeSelf);
        return go;
    }

    static void Remap(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in ClonePlan.For(c.GetType()))
        {
            var v = f.Get(c);
            if (v == null) continue;
            f.Set(c, ClonePlan.CopyValue(v, f.Kind, map));
        }
    }
}

/// <summary>Which fields of a component type need work after a memberwise copy.</summary>
internal static class ClonePlan
{
    internal enum Kind { Reference, Array, List, Serializable }
    internal readonly record struct Slot(FieldInfo Field, Kind Kind, Func<object, object?> Get, Action<object, object?> Set);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Slot[]> Cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static Slot[] For(Type type) => Cache.TryGetValue(type, out var s) ? s : Cache.GetOrAdd(type, Compute);

    static Slot[] Compute(Type type)
    {
        {
            var slots = new List<Slot>();
            for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(Flags))
                    if (KindOf(f.FieldType) is Kind k) slots.Add(new Slot(f, k, Getter(f), Setter(f)));
            return slots.ToArray();
        }
    }

    // compiled once per field: reflection get/set would dominate a large copy
    static Func<object, object?> Getter(FieldInfo f)
    {
        var o = System.Linq.Expressions.Expression.Parameter(typeof(object));
        var body = System.Linq.Expressions.Expression.Convert(
            System.Linq.Expressions.Expression.Field(System.Linq.Expressions.Expression.Convert(o, f.DeclaringType!), f), typeof(object));
        return System.Linq.Expressions.Expression.Lambda<Func<object, object?>>(body, o).Compile();
    }

    static Action<object, object?> Setter(FieldInfo f)
    {
        if (f.IsInitOnly) return f.SetValue;
        var o = System.Linq.Expressions.Expression.Parameter(typeof(object));
        var v = System.Linq.Expressions.Expression.Parameter(typeof(object));
        var body = System.Linq.Expressions.Expression.Assign(
            System.Linq.Expressions.Expression.Field(System.Linq.Expressions.Expression.Convert(o, f.DeclaringType!), f),
            System.Linq.Expressions.Expression.Convert(v, f.FieldType));
        return System.Linq.Expressions.Expression.Lambda<Action<object, object?>>(body, o, v).Compile();
    }

    static Kind? KindOf(Type t)
    {
        if (typeof(EngineObject).IsAssignableFrom(t)) return Kind.Reference;
        if (t.IsArray) return Kind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
        if (t.IsClass && t != typeof(string) && t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t)) return Kind.Serializable;
        return null;
    }

    public static object? CopyValue(object v, Kind kind, Dictionary<EngineObject, EngineObject> map)
    {
        switch (kind)
        {
            case Kind.Reference:
                return map.TryGetValue((EngineObject)v, out var m) ? m : v;
            case Kind.Array:
            {
                var arr = (Array)((Array)v).Clone();
                var et = arr.GetType().GetElementType()!;
                if (KindOf(et) is Kind ek)
                    for (int i = 0; i < arr.Length; i++)
                        if (arr.GetValue(i) is { } e) arr.SetValue(CopyValue(e, ek, map), i);
                return arr;
            }
            case Kind.List:
            {
                var src = (IList)v;
                var copy = (IList)Activator.CreateInstance(v.GetType(), src.Count)!;
                var et = v.GetType().GetGenericArguments()[0];
                var ek = KindOf(et);
                foreach (var e in src) copy.Add(e != null && ek is Kind k ? CopyValue(e, k, map) : e);
                return copy;
            }
            case Kind.Serializable:
            {
                var clone = MemberwiseCloner.Clone(v);
                for (var t = clone.GetType(); t != null && t != typeof(object); t = t.BaseType)
                    foreach (var f in t.GetFields(Flags))
                        if (KindOf(f.FieldType) is Kind k && f.GetValue(clone) is { } fv) f.SetValue(clone, CopyValue(fv, k, map));
                return clone;
            }
        }
        return v;
    }

    static class MemberwiseCloner
    {
        static readonly MethodInfo Mwc = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        public static object Clone(object o) => Mwc.Invoke(o, null)!;
    }
}
