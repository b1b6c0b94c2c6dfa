using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Farshot.Engine;

/// <summary>The originals and their copies of one Instantiate: objects of the tree, and the data copied with them.</summary>
internal sealed class CopyTable
{
    /// <summary>Data copied along (records, lists, maps), so what the template shared the copy shares too.</summary>
    public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
    public readonly List<(Component Copy, Component Source)> Components = new(256);
    /// <summary>The tree's objects, each marked with its copy while the copy is made.</summary>
    public readonly List<EngineObject> Sources = new(256);
    public World World = null!;
    public GameObject Root = null!;
    public bool InUse;

    public void Mark(EngineObject source, EngineObject copy)
    {
        source.CopiedAs = copy;
        Sources.Add(source);
    }

    public void Clear()
    {
        foreach (var s in Sources) s.CopiedAs = null;
        Sources.Clear();
        if (Map.Count > 0) Map.Clear();
        Components.Clear();
        Root = null!;
        InUse = false;
    }

    public EngineObject Remap(EngineObject o) => o.CopiedAs ?? o;
}

/// <summary>A value the copy could not make: the field is left empty and named in the log.</summary>
internal sealed class NotCopied
{
    public static readonly NotCopied Value = new();
    NotCopied() { }
}

/// <summary>Something that copies itself for a copied object tree (a button's bindings, say).</summary>
internal interface ICopiedWithTree
{
    object CopyFor(CopyTable table);
}

/// <summary>How values of one type are copied. Null from <see cref="For"/>: the value is kept as it is.</summary>
internal abstract class ValueCopier
{
    public abstract object Copy(object value, CopyTable table);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, bool, bool), ValueCopier?> Cache = new();

    /// <summary>
    /// <paramref name="deep"/>: the game's data (its classes, structs and collections) is copied all the way
    /// down. Without it, as for the engine's own components, which reset their run-time state themselves, only
    /// references into the tree are remapped and collections get containers of their own.
    /// </summary>
    public static ValueCopier? For(Type t, bool deep) => For(t, deep, exact: false);

    /// <summary><paramref name="exact"/>: for a value of exactly this type (a field's type may be a base class).</summary>
    static ValueCopier? For(Type t, bool deep, bool exact)
    {
        var key = (t, deep, exact);
        if (Cache.TryGetValue(key, out var c)) return c;
        // a type that holds itself (a linked node) finds a run-time lookup while it is being worked out
        Cache.TryAdd(key, deep ? PendingDeep : PendingShallow);
        c = Compute(t, deep, exact);
        Cache[key] = c;
        return c;
    }

    static readonly ValueCopier PendingDeep = new RuntimeTypeCopier(true), PendingShallow = new RuntimeTypeCopier(false);

    static readonly Type[] SharedAssets =
    [
        typeof(AudioClip), typeof(Mesh), typeof(Material), typeof(Texture2D), typeof(AnimationClip), typeof(AnimatorController),
        typeof(string), typeof(Type), typeof(MemberInfo), typeof(Uri), typeof(Version),
    ];

    static bool IsShared(Type t)
    {
        foreach (var s in SharedAssets) if (s.IsAssignableFrom(t)) return true;
        return false;
    }

    /// <summary>The engine's and the platform's own classes (services, assets, native wrappers) are never duplicated by a copy.</summary>
    static bool IsGameType(Type t)
    {
        var a = t.Assembly;
        if (a == typeof(Component).Assembly || a == typeof(object).Assembly) return false;
        var n = a.GetName().Name ?? "";
        return !(n == "System" || n.StartsWith("System.", StringComparison.Ordinal) || n.StartsWith("Microsoft.", StringComparison.Ordinal)
            || n == "netstandard" || n == "mscorlib" || n.StartsWith("Jitter2", StringComparison.Ordinal) || n.StartsWith("Raylib", StringComparison.Ordinal));
    }

    static ValueCopier? Compute(Type t, bool deep, bool exact)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(decimal) || IsShared(t)) return null;
        if (typeof(EngineSystem).IsAssignableFrom(t) || typeof(World).IsAssignableFrom(t)) return null; // services, one per world
        if (typeof(EngineObject).IsAssignableFrom(t)) return EngineRefCopier.Instance;
        if (typeof(ICopiedWithTree).IsAssignableFrom(t)) return CopiedWithTreeCopier.Instance;
        if (typeof(Delegate).IsAssignableFrom(t)) return deep ? Refused.Instance : null;
        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            return t.GetArrayRank() == 1 ? new ArrayCopier(et, Element(et, deep)) : new MultiArrayCopier(Element(et, deep));
        }
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var args = t.GetGenericArguments();
            if (def == typeof(List<>)) return Make(typeof(ListCopier<>), args, deep);
            if (def == typeof(Dictionary<,>)) return Make(typeof(DictionaryCopier<,>), args, deep);
            if (def == typeof(HashSet<>)) return Make(typeof(HashSetCopier<>), args, deep);
            if (def == typeof(Queue<>)) return Make(typeof(QueueCopier<>), args, deep);
            if (def == typeof(Nullable<>)) return For(args[0], deep);
        }
        if (t.IsValueType)
        {
            var fields = FieldCopier.Plan(t, deep);
            return fields.Length == 0 ? null : new FieldsCopier(fields, isStruct: true);
        }
        if (!deep) return null;
        if (t == typeof(object) || t.IsInterface || (t.IsAbstract && !exact) || (!t.IsSealed && !exact)) return new RuntimeTypeCopier(deep);
        // what lives outside the program (files, threads, native handles) cannot be made twice
        if (typeof(IDisposable).IsAssignableFrom(t) || typeof(System.Threading.Thread).IsAssignableFrom(t)) return Refused.Instance;
        if (!IsGameType(t)) return null;
        if (typeof(IEnumerable).IsAssignableFrom(t)) return Refused.Instance; // a collection of its own we do not know how to refill
        return new FieldsCopier(FieldCopier.Plan(t, deep), isStruct: false);
    }

    static ValueCopier? Element(Type et, bool deep) =>
        deep || typeof(EngineObject).IsAssignableFrom(et) || typeof(ICopiedWithTree).IsAssignableFrom(et) || et.IsValueType ? For(et, deep) : null;

    static ValueCopier Make(Type generic, Type[] args, bool deep)
    {
        var copiers = new ValueCopier?[args.Length];
        for (int i = 0; i < args.Length; i++) copiers[i] = Element(args[i], deep);
        return (ValueCopier)Activator.CreateInstance(generic.MakeGenericType(args), [copiers])!;
    }

    /// <summary>A value of a class that is copied by its own type at run time (a field typed as a base class or object).</summary>
    sealed class RuntimeTypeCopier(bool deep) : ValueCopier
    {
        public override object Copy(object value, CopyTable table)
        {
            var c = For(value.GetType(), deep, exact: true);
            return c == null || c is RuntimeTypeCopier ? value : c.Copy(value, table);
        }
    }

    sealed class EngineRefCopier : ValueCopier
    {
        public static readonly EngineRefCopier Instance = new();
        public override object Copy(object value, CopyTable table) => table.Remap((EngineObject)value);
    }

    sealed class CopiedWithTreeCopier : ValueCopier
    {
        public static readonly CopiedWithTreeCopier Instance = new();
        public override object Copy(object value, CopyTable table) => ((ICopiedWithTree)value).CopyFor(table);
    }

    sealed class Refused : ValueCopier
    {
        public static readonly Refused Instance = new();
        public override object Copy(object value, CopyTable table) => NotCopied.Value;
    }

    /// <summary>Copies an element, or keeps it; <see cref="NotCopied"/> passes up.</summary>
    static object? Item(ValueCopier? c, object? v, CopyTable table) => c == null || v == null ? v : c.Copy(v, table);

    sealed class ArrayCopier(Type elementType, ValueCopier? element) : ValueCopier
    {
        public override object Copy(object value, CopyTable table)
        {
            if (table.Map.TryGetValue(value, out var done)) return done;
            var src = (Array)value;
            var arr = (Array)src.Clone();
            table.Map[value] = arr;
            if (element == null) return arr;
            if (elementType.IsValueType || element is EngineRefCopier)
            {
                for (int i = 0; i < arr.Length; i++)
                {
                    var e = Item(element, arr.GetValue(i), table);
                    if (e is NotCopied) return e;
                    arr.SetValue(e, i);
                }
            }
            else
            {
                var objs = (object?[])arr;
                for (int i = 0; i < objs.Length; i++)
                {
                    var e = Item(element, objs[i], table);
                    if (e is NotCopied) return e;
                    objs[i] = e;
                }
            }
            return arr;
        }
    }

    sealed class MultiArrayCopier(ValueCopier? element) : ValueCopier
    {
        public override object Copy(object value, CopyTable table)
        {
            var arr = (Array)((Array)value).Clone();
            if (element == null) return arr;
            var idx = new int[arr.Rank];
            foreach (var _ in Indices(arr, idx))
            {
                var e = Item(element, arr.GetValue(idx), table);
                if (e is NotCopied) return e;
                arr.SetValue(e, idx);
            }
            return arr;
        }

        static IEnumerable<int> Indices(Array a, int[] idx)
        {
            int n = a.Length;
            for (int k = 0; k < n; k++)
            {
                int r = k;
                for (int d = a.Rank - 1; d >= 0; d--) { int len = a.GetLength(d); idx[d] = r % len; r /= len; }
                yield return k;
            }
        }
    }

    sealed class ListCopier<T>(ValueCopier?[] c) : ValueCopier
    {
        public override object Copy(object value, CopyTable table)
        {
            if (table.Map.TryGetValue(value, out var done)) return done;
            var src = (List<T>)value;
            var list = new List<T>(src.Capacity);
            table.Map[value] = list;
            var e = c[0];
            for (int i = 0; i < src.Count; i++)
            {
                object? v = Item(e, src[i], table);
                if (v is NotCopied) return v;
                list.Add((T)v!);
            }
            return list;
        }
    }

    sealed class DictionaryCopier<TKey, TValue>(ValueCopier?[] c) : ValueCopier where TKey : notnull
    {
        public override object Copy(object value, CopyTable table)
        {
            if (table.Map.TryGetValue(value, out var done)) return done;
            var src = (Dictionary<TKey, TValue>)value;
            var dict = new Dictionary<TKey, TValue>(src.Count, src.Comparer);
            table.Map[value] = dict;
            foreach (var (k, v) in src)
            {
                object? ck = Item(c[0], k, table), cv = Item(c[1], v, table);
                if (ck is NotCopied || cv is NotCopied) return NotCopied.Value;
                dict[(TKey)ck!] = (TValue)cv!;
            }
            return dict;
        }
    }

    sealed class HashSetCopier<T>(ValueCopier?[] c) : ValueCopier
    {
        public override object Copy(object value, CopyTable table)
        {
            if (table.Map.TryGetValue(value, out var done)) return done;
            var src = (HashSet<T>)value;
            var set = new HashSet<T>(src.Count, src.Comparer);
            table.Map[value] = set;
            foreach (var e in src)
            {
                object? v = Item(c[0], e, table);
                if (v is NotCopied) return v;
                set.Add((T)v!);
            }
            return set;
        }
    }

    sealed class QueueCopier<T>(ValueCopier?[] c) : ValueCopier
    {
        public override object Copy(object value, CopyTable table)
        {
            if (table.Map.TryGetValue(value, out var done)) return done;
            var q = new Queue<T>(((Queue<T>)value).Count);
            table.Map[value] = q;
            foreach (var e in (Queue<T>)value)
            {
                object? v = Item(c[0], e, table);
                if (v is NotCopied) return v;
                q.Enqueue((T)v!);
            }
            return q;
        }
    }

    /// <summary>A class or struct copied member by member, its fields that need work copied in turn.</summary>
    sealed class FieldsCopier(FieldCopier[] fields, bool isStruct) : ValueCopier
    {
        public override object Copy(object value, CopyTable table)
        {
            if (!isStruct && table.Map.TryGetValue(value, out var done)) return done;
            // a boxed struct is cloned as a box, so its fields can be set in place
            var copy = MemberwiseCloner.Clone(value);
            if (!isStruct) table.Map[value] = copy;
            foreach (var f in fields)
            {
                var v = f.Get(copy);
                if (v == null) continue;
                var cv = f.Copier.Copy(v, table);
                if (cv is NotCopied) return cv;
                f.Set(copy, cv);
            }
            return copy;
        }
    }
}

/// <summary>One field that needs work after a memberwise copy, with a compiled getter and setter.</summary>
internal sealed class FieldCopier
{
    public readonly FieldInfo Field;
    public readonly ValueCopier Copier;
    public readonly Func<object, object?> Get;
    public readonly Action<object, object?> Set;

    FieldCopier(FieldInfo f, ValueCopier copier)
    {
        Field = f;
        Copier = copier;
        bool boxed = f.DeclaringType!.IsValueType;
        Get = boxed ? f.GetValue : Getter(f);
        Set = boxed || f.IsInitOnly ? f.SetValue : Setter(f);
    }

    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The fields of <paramref name="type"/> (and its bases below <paramref name="stopAt"/>) that a copy must work on.</summary>
    public static FieldCopier[] Plan(Type type, bool deep, Type? stopAt = null)
    {
        var list = new List<FieldCopier>();
        for (var t = type; t != null && t != typeof(object) && t != stopAt && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(Flags))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (ValueCopier.For(f.FieldType, deep) is { } c) list.Add(new FieldCopier(f, c));
            }
        return list.ToArray();
    }

    /// <summary>The fields of a component type that need work: the game's all the way down, the engine's references and containers.</summary>
    public static FieldCopier[] ForComponent(Component c) => c.CopyFields ??= ForComponent(c.GetType());

    static FieldCopier[] ForComponent(Type type) => Components.TryGetValue(type, out var p) ? p : Components.GetOrAdd(type, ComputeComponent);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldCopier[]> Components = new();

    static FieldCopier[] ComputeComponent(Type type)
    {
        var list = new List<FieldCopier>();
        var engine = typeof(Component).Assembly;
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            bool deep = t.Assembly != engine;
            foreach (var f in t.GetFields(Flags))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (ValueCopier.For(f.FieldType, deep) is { } c) list.Add(new FieldCopier(f, c));
            }
        }
        return list.ToArray();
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
        var o = System.Linq.Expressions.Expression.Parameter(typeof(object));
        var v = System.Linq.Expressions.Expression.Parameter(typeof(object));
        var body = System.Linq.Expressions.Expression.Assign(
            System.Linq.Expressions.Expression.Field(System.Linq.Expressions.Expression.Convert(o, f.DeclaringType!), f),
            System.Linq.Expressions.Expression.Convert(v, f.FieldType));
        return System.Linq.Expressions.Expression.Lambda<Action<object, object?>>(body, o, v).Compile();
    }
}

internal static class MemberwiseCloner
{
    static readonly Func<object, object> Mwc = (Func<object, object>)Delegate.CreateDelegate(typeof(Func<object, object>),
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    public static object Clone(object o) => Mwc(o);
}
