/*
 * Delivers a message by turning its name into a number, finding the behaviour type's entry for
 * that number, and running a delegate compiled for the argument type. Send, SendUpwards and
 * Broadcast differ only in which objects they visit; all go through DeliverTo. Prepare fills the
 * same caches without calling anything. The caches are static and shared by all worlds and
 * threads: they are filled under Gate, while the usual lookups read them without the lock.
 * Coroutines started by name take a separate path through SequenceOf and plain reflection.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Farshot.Engine;

/// <summary>Marks a message sent without an argument.</summary>
public readonly struct NoArg { public static readonly NoArg Value = default; }

/// <summary>
/// Calls methods by name on the behaviours of an object. Each (type, name, argument type) is resolved once
/// into a compiled delegate, so a send costs a name lookup and a delegate call per component.
/// </summary>
internal static class Messages
{
    /// <summary>
    /// Private methods count as receivers too. The lookups add DeclaredOnly and climb the base
    /// types themselves, because reflection does not return a base class's private methods when
    /// asked about a derived type.
    /// </summary>
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Numbers names 0, 1, 2 and so on in order of first use, across all types; the number is the
    /// index into TypeTable.ById.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Ids = new();
    [ThreadStatic] static string? _lastName;
    [ThreadStatic] static int _lastId;
    /// <summary>
    /// A plain dictionary, so it may only be touched while holding Gate.
    /// </summary>
    static readonly Dictionary<Type, TypeTable> Tables = new();
    static readonly object Gate = new();

    internal sealed class TypeTable
    {
        public readonly Type Type;
        /// <summary>
        /// Null means the name has not been looked up for this type yet. A name the type lacks gets
        /// an entry with no methods, so the miss is remembered as well.
        /// </summary>
        public Entry?[] ById = new Entry?[16];
        public TypeTable(Type t) => Type = t;
    }

    internal sealed class Entry
    {
        public MethodInfo[] Methods = [];
        // argument type and invoker together, so another thread never sees one without the other
        public Tuple<Type, Delegate?>? Last;
        /// <summary>
        /// Keeps one invoker per argument type, with null stored when there is nothing to call.
        /// Last repeats the most recently resolved one so that repeated sends of one type skip the
        /// lock.
        /// </summary>
        public Dictionary<Type, Delegate?>? Others;
    }

    static int IdOf(string name)
    {
        // call sites pass the same literal again and again
        if (ReferenceEquals(name, _lastName)) return _lastId;
        // The count serves as the next id, so reading it and adding the name must happen as one
        // step under the lock; otherwise two new names could share an id.
        if (!Ids.TryGetValue(name, out int id))
            lock (Gate) id = Ids.GetOrAdd(name, _ => Ids.Count);
        _lastName = name;
        _lastId = id;
        return id;
    }

    static TypeTable TableOf(Behaviour b)
    {
        // The behaviour itself remembers its table, so the lock is taken only the first time for
        // each instance.
        var t = b.MessageTable;
        if (t != null) return t;
        lock (Gate)
        {
            var type = b.GetType();
            if (!Tables.TryGetValue(type, out t)) { t = new TypeTable(type); Tables[type] = t; }
        }
        b.MessageTable = t;
        return t;
    }

    static Entry EntryOf(TypeTable table, int id, string name)
    {
        var arr = table.ById;
        // Read without the lock; a miss, or an array too short for the id, is checked again below
        // under Gate, where another thread may have filled the slot meanwhile.
        if (id < arr.Length && arr[id] is { } e) return e;
        lock (Gate)
        {
            // Grows to at least double: id 20 with 16 slots gives 32, while id 40 gives 41.
            if (id >= table.ById.Length) Array.Resize(ref table.ById, Math.Max(id + 1, table.ById.Length * 2));
            e = table.ById[id];
            if (e == null)
            {
                // Collected from the most derived type down to, but not including, Behaviour, so
                // the engine's own methods are not message targets and a derived method is
                // preferred over its base namesake. Generic methods and those with two or more
                // parameters are left out.
                var methods = new List<MethodInfo>();
                // asked by name, reflection makes only the namesakes, not every method of the type (a first send
                // from a big behaviour in the middle of a fight otherwise makes hundreds)
                for (var t = table.Type; t != null && t != typeof(Behaviour); t = t.BaseType)
                    foreach (var member in t.GetMember(name, MemberTypes.Method, Flags | BindingFlags.DeclaredOnly))
                        if (member is MethodInfo m && m.GetParameters().Length <= 1 && !m.IsGenericMethod) methods.Add(m);
                e = new Entry { Methods = methods.ToArray() };
                table.ById[id] = e;
            }
            return e;
        }
    }

    static Action<Component, TArg>? InvokerOf<TArg>(Entry e, World world, Type type, string name)
    {
        var last = e.Last;
        if (last != null && last.Item1 == typeof(TArg)) return (Action<Component, TArg>?)last.Item2;
        Delegate? d;
        lock (Gate)
        {
            e.Others ??= new Dictionary<Type, Delegate?>();
            // A stored null is a valid answer here, so the test is whether the key exists, not
            // whether the delegate is null.
            if (!e.Others.TryGetValue(typeof(TArg), out d))
            {
                d = Compile<TArg>(e.Methods, world, type, name);
                e.Others[typeof(TArg)] = d;
            }
            e.Last = Tuple.Create(typeof(TArg), d);
        }
        return (Action<Component, TArg>?)d;
    }

    /// <summary>
    /// Numbers convert both ways, so 2.9f sent to an int parameter arrives as 2. A message typed as
    /// object fits anything here and is cast during the call; a wrong cast throws there and is
    /// logged by the caller.
    /// </summary>
    static bool Fits(Type from, Type to) =>
        to.IsAssignableFrom(from) || from == typeof(object) || (IsNumeric(from) && IsNumeric(to));

    static bool IsNumeric(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short) || t == typeof(byte);

    /// <summary>
    /// With an argument, the first one-parameter method that fits wins, then a parameterless one,
    /// which drops the argument. Without one, a parameterless method wins, then a one-parameter
    /// method called with its type's default value. Returns null only when the name has no methods.
    /// </summary>
    static Delegate? Compile<TArg>(MethodInfo[] methods, World world, Type type, string name)
    {
        if (methods.Length == 0) return null;
        bool hasArg = typeof(TArg) != typeof(NoArg);
        MethodInfo? pick = null;
        if (hasArg) pick = methods.FirstOrDefault(m => m.GetParameters().Length == 1 && Fits(typeof(TArg), m.GetParameters()[0].ParameterType));
        pick ??= methods.FirstOrDefault(m => m.GetParameters().Length == 0);
        pick ??= hasArg ? null : methods.FirstOrDefault(m => m.GetParameters().Length == 1);
        if (pick == null)
        {
            // Getting here means every candidate takes one parameter of an unfitting type, so the
            // first one has a parameter to name. The returned delegate logs on each send and still
            // counts as a receiver, so no missing receiver is reported on top.
            var wanted = methods[0].GetParameters()[0].ParameterType.Name;
            string msg = $"Failed to call function {name} of class {type.Name}: it takes a {wanted}, the message carried a {typeof(TArg).Name}";
            return (Action<Component, TArg>)((c, _) => c.World.Log.Error(msg));
        }
        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(typeof(TArg), "a");
        var target = Expression.Convert(c, pick.DeclaringType!);
        var ps = pick.GetParameters();
        Expression call;
        if (ps.Length == 0) call = Expression.Call(target, pick);
        else
        {
            var pt = ps[0].ParameterType;
            Expression arg = !hasArg ? Expression.Default(pt) : typeof(TArg) == pt ? a : Expression.Convert(a, pt);
            call = Expression.Call(target, pick, arg);
        }
        // Calling an iterator method only creates its enumerator and runs none of its body, so the
        // result is handed to StartReturned to run as a coroutine.
        if (typeof(IEnumerator).IsAssignableFrom(pick.ReturnType))
            call = Expression.Call(typeof(Messages).GetMethod(nameof(StartReturned), BindingFlags.Static | BindingFlags.NonPublic)!,
                Expression.Convert(c, typeof(Behaviour)), Expression.Convert(call, typeof(IEnumerator)));
        // The delegate returns nothing, so any other return value is discarded.
        return Expression.Lambda<Action<Component, TArg>>(call, c, a).Compile();
    }

    static void StartReturned(Behaviour b, IEnumerator e) { if (e != null) b.StartCoroutine(e); }

    /// <summary>Delivers to every behaviour of one object; returns whether any had the method.</summary>
    static bool DeliverTo<TArg>(GameObject go, int id, string name, TArg arg)
    {
        if (!go.ActiveInHierarchy) return false;
        bool any = false;
        var list = go._components;
        // Goes by index and rereads the count, so a receiver may add components during the send;
        // an enumerator would throw.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.IsDestroyed) continue;
            var table = TableOf(b);
            var entry = EntryOf(table, id, name);
            if (entry.Methods.Length == 0) continue;
            var inv = InvokerOf<TArg>(entry, go.World, table.Type, name);
            if (inv == null) continue;
            // Set before the call, so a receiver that throws still counts. The exception is logged
            // and the remaining components get their turn.
            any = true;
            try { inv(b, arg); }
            catch (Exception e) { go.World.Log.Error($"exception in {table.Type.Name}.{name} on {go.Name}: {e}"); }
        }
        return any;
    }

    static void Missing(GameObject go, string method, SendMessageOptions options)
    {
        if (options == SendMessageOptions.RequireReceiver)
            go.World.Log.Error($"SendMessage {method} has no receiver! (object {go.Name})");
    }

    public static void Send<TArg>(GameObject go, string method, TArg arg, bool _, SendMessageOptions options)
    {
        if (!DeliverTo(go, IdOf(method), method, arg)) Missing(go, method, options);
    }

    public static void SendUpwards<TArg>(GameObject go, string method, TArg arg, SendMessageOptions options)
    {
        int id = IdOf(method);
        bool any = false;
        // Climbs to the root even after a receiver was found. Each level checks its own activity,
        // and a missing receiver is reported once, for the starting object.
        for (var t = go.Transform; t != null; t = t.Parent) any |= DeliverTo(t.GameObject, id, method, arg);
        if (!any) Missing(go, method, options);
    }

    public static void Broadcast<TArg>(GameObject go, string method, TArg arg, SendMessageOptions options)
    {
        if (!BroadcastFrom(go, IdOf(method), method, arg)) Missing(go, method, options);
    }

    static bool BroadcastFrom<TArg>(GameObject go, int id, string method, TArg arg)
    {
        if (!go.ActiveInHierarchy) return false;
        bool any = DeliverTo(go, id, method, arg);
        var kids = go.Transform._children;
        // The |= always evaluates the call on its right; a short-circuiting || would stop the
        // broadcast at the first branch with a receiver.
        for (int i = 0; i < kids.Count; i++) any |= BroadcastFrom(kids[i].GameObject, id, method, arg);
        return any;
    }

    /// <summary>Builds the entries and invokers a send of (name, TArg) would over a whole tree, inactive parts included.</summary>
    public static void Prepare<TArg>(GameObject go, string name) => PrepareTree<TArg>(go, IdOf(name), name);

    static void PrepareTree<TArg>(GameObject go, int id, string name)
    {
        var list = go._components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.IsDestroyed) continue;
            var table = TableOf(b);
            var entry = EntryOf(table, id, name);
            // Invokers are kept by exact argument type, so preparing for float does nothing for a
            // later send of int.
            if (entry.Methods.Length > 0) InvokerOf<TArg>(entry, go.World, table.Type, name);
        }
        var kids = go.Transform._children;
        for (int i = 0; i < kids.Count; i++) PrepareTree<TArg>(kids[i].GameObject, id, name);
    }

    /// <summary>
    /// Searches by reflection on each call without using the caches, and only parameterless methods
    /// count.
    /// </summary>
    public static bool HasNoArgMethod(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            if (t.GetMethods(Flags | BindingFlags.DeclaredOnly).Any(m => m.Name == name && m.GetParameters().Length == 0)) return true;
        return false;
    }

    /// <summary>
    /// Checks neither activity nor destruction, and does nothing when the name is unknown. A method
    /// with one parameter is called with its default value.
    /// </summary>
    public static void InvokeNoArg(Behaviour b, string name)
    {
        var table = TableOf(b);
        var entry = EntryOf(table, IdOf(name), name);
        var inv = InvokerOf<NoArg>(entry, b.World, table.Type, name);
        if (inv == null) return;
        try { inv(b, NoArg.Value); }
        catch (Exception e) { b.World.Log.Error($"exception in {table.Type.Name}.{name} on {b.Name}: {e}"); }
    }

    /// <summary>Calls a method by name on one script; false when it has none of that name.</summary>
    public static bool InvokeOn<TArg>(Behaviour b, string name, TArg arg)
    {
        var table = TableOf(b);
        var entry = EntryOf(table, IdOf(name), name);
        if (entry.Methods.Length == 0) return false;
        var inv = InvokerOf<TArg>(entry, b.World, table.Type, name);
        if (inv == null) return false;
        try { inv(b, arg); }
        catch (Exception e) { b.World.Log.Error($"exception in {table.Type.Name}.{name} on {b.Name}: {e}"); }
        // True means a method was found, even if it threw or could not take the argument; both
        // cases are only logged.
        return true;
    }

    // a sequence started by name is looked up once per type: listing a type's methods, or a method's parameters,
    // makes a new array each time
    sealed record Sequence(MethodInfo Method, Type? ArgType);
    /// <summary>
    /// Null is stored for names without a matching sequence, so a failed search is not repeated.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Sequence?> Sequences = new();

    static Sequence? SequenceOf(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var member in t.GetMember(name, MemberTypes.Method, Flags | BindingFlags.DeclaredOnly))
            {
                if (member is not MethodInfo m || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
                var ps = m.GetParameters();
                // A null ArgType marks a sequence without a parameter; InvokeForEnumerator then
                // ignores the argument it was given.
                if (ps.Length <= 1) return new Sequence(m, ps.Length == 1 ? ps[0].ParameterType : null);
            }
        return null;
    }

    public static IEnumerator? InvokeForEnumerator(Behaviour b, string name, object? arg)
    {
        var s = Sequences.GetOrAdd((b.GetType(), name), static key => SequenceOf(key.Item1, key.Item2));
        if (s == null) return null;
        if (s.ArgType is not { } type) return (IEnumerator?)s.Method.Invoke(b, null);
        object? a = arg;
        // Converts simple values, such as int 3 to 3f for a float parameter. Unlike in the sends,
        // a failed conversion or call is not caught here and reaches the caller.
        if (a != null && !type.IsInstanceOfType(a)) a = Convert.ChangeType(a, type);
        // A missing argument becomes the type's default, such as 0 for int, or null for a
        // reference type.
        return (IEnumerator?)s.Method.Invoke(b, [a ?? (type.IsValueType ? Activator.CreateInstance(type) : null)]);
    }
}
