/*
 * Gives scripted components empty step and collision callbacks to override, plus shortcuts that
 * forward to their world or game object. Timed sequences and delayed calls all go to the world's
 * coroutine runner with this component as owner, so stopping or cancelling by name reaches only
 * its own entries. The forwarders read World through the attached game object, so they throw on a
 * component that isn't attached. StepMasks works out by reflection, once per type, which frame
 * steps a type really overrides, as bits of StepMask.
 */
using System.Collections;
using System.Numerics;

namespace Farshot.Engine;

/// <summary>
/// Base of every scripted component. Steps run in the world's frame order; the world's services are reached
/// through the properties below so component code needs no statics.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>
    /// Bits from StepMask. A memberwise copy keeps them, which holds because the copy has the same
    /// type.
    /// </summary>
    internal StepMask Steps;
    /// <summary>
    /// Raised by CoroutineRunner.Start and lowered by its Finish, so it equals this owner's
    /// unfinished sequences; StopAll skips its search when it is 0.
    /// </summary>
    internal int RunningCoroutines;
    internal Messages.TypeTable? MessageTable;

    public Clock Time => World.Time;
    public PhysicsWorld Physics => World.Physics;
    public InputState Input => World.Input;
    public SceneManager Scenes => World.Scenes;
    public PrefsStore Prefs => World.Prefs;
    public Log Log => World.Log;
    public RandomSource Random => World.Random;
    public ScreenInfo Screen => World.Screen;
    public CursorState Cursor => World.Cursor;
    /// <summary>The immediate-mode GUI, for OnGUI.</summary>
    public ImmediateGui GUI => World.Gui;

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    internal override void ResetCloneState()
    {
        // The memberwise copy brings the source's count along, but the runner's entries still name
        // the source as owner. Left as it was, the count would never fall back to 0 on the copy.
        RunningCoroutines = 0;
    }

    // timed sequences

    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine, null);

    /// <summary>Starts the named method of this component (no argument or one) as a timed sequence.</summary>
    public Coroutine? StartCoroutine(string methodName, object? arg = null)
    {
        // For an iterator method this call only creates the enumerator; its body first runs when
        // the runner advances it.
        var routine = Messages.InvokeForEnumerator(this, methodName, arg);
        if (routine == null)
        {
            Log.Error($"Coroutine '{methodName}' couldn't be started: {GetType().Name} on {Name} has no such method returning IEnumerator");
            return null;
        }
        // The name is stored with the sequence so that StopCoroutine(string) can find it.
        // Sequences started from an enumerator carry null and are not matched by name.
        return World.Coroutines.Start(this, routine, methodName);
    }

    /// <summary>
    /// Null is ignored, so the result of a failed StartCoroutine by name can be passed straight in.
    /// </summary>
    public void StopCoroutine(Coroutine? routine) { if (routine != null) World.Coroutines.Stop(routine); }
    public void StopCoroutine(IEnumerator routine) => World.Coroutines.Stop(this, routine);
    public void StopCoroutine(string methodName) => World.Coroutines.Stop(this, methodName);
    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    /// <summary>
    /// A repeat of -1 means once: the runner reschedules only when the repeat is above 0.
    /// InvokeRepeating with a rate of 0 therefore also runs once.
    /// </summary>
    public void Invoke(string methodName, float delay) => World.Coroutines.Invoke(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => World.Coroutines.Invoke(this, methodName, delay, repeatRate);
    /// <summary>
    /// A null name matches every pending call of this component; IsInvoking() uses the same rule.
    /// </summary>
    public void CancelInvoke() => World.Coroutines.CancelInvoke(this, null);
    public void CancelInvoke(string methodName) => World.Coroutines.CancelInvoke(this, methodName);
    public bool IsInvoking(string methodName) => World.Coroutines.IsInvoking(this, methodName);
    public bool IsInvoking() => World.Coroutines.IsInvoking(this, null);

    // objects

    public GameObject CreateObject(string name, GameObject? parent = null) => World.CreateObject(name, parent);
    public GameObject Instantiate(GameObject template) => World.Instantiate(template);
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation) => World.Instantiate(template, position, rotation);
    public GameObject Instantiate(GameObject template, Transform parent) => World.Instantiate(template, parent);
    public void Destroy(EngineObject? obj) { if (obj != null) World.Destroy(obj); }
    public void Destroy(EngineObject? obj, float delay) { if (obj != null) World.Destroy(obj, delay); }
    public void DontDestroyOnLoad(GameObject go) => World.DontDestroyOnLoad(go);
    public T? FindObjectOfType<T>() where T : class => World.FindObjectOfType<T>();

    public void SendMessage(string method, SendMessageOptions options = SendMessageOptions.RequireReceiver) => GameObject.SendMessage(method, options);
    public void SendMessage<TArg>(string method, TArg arg, SendMessageOptions options = SendMessageOptions.RequireReceiver) => GameObject.SendMessage(method, arg, options);
    public void SendMessageUpwards<TArg>(string method, TArg arg, SendMessageOptions options = SendMessageOptions.RequireReceiver) => GameObject.SendMessageUpwards(method, arg, options);
    public void BroadcastMessage<TArg>(string method, TArg arg, SendMessageOptions options = SendMessageOptions.RequireReceiver) => GameObject.BroadcastMessage(method, arg, options);
}

/// <summary>
/// Powers of two, so steps combine: a type overriding Start and Update gets 1 + 2 + 32 = 35.
/// </summary>
[Flags]
internal enum StepMask
{
    None = 0, Start = 1, Update = 2, FixedUpdate = 4, LateUpdate = 8, OnGUI = 16,
    /// <summary>Worked out for this behaviour's type.</summary>
    Known = 32,
}

internal static class StepMasks
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, StepMask> Cache = new();

    /// <summary>
    /// Two threads may both compute a missing type, which does no harm because the result depends
    /// on the type alone.
    /// </summary>
    public static StepMask For(Type t) => Cache.TryGetValue(t, out var m) ? m : Cache.GetOrAdd(t, Compute);

    static StepMask Compute(Type t)
    {
        {
            // Starting from Known keeps a type that overrides nothing (32) distinct from a mask
            // not yet worked out (0).
            var m = StepMask.Known;
            if (Overrides(t, nameof(Behaviour.Start))) m |= StepMask.Start;
            if (Overrides(t, nameof(Behaviour.Update))) m |= StepMask.Update;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) m |= StepMask.FixedUpdate;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) m |= StepMask.LateUpdate;
            if (Overrides(t, nameof(Behaviour.OnGUI))) m |= StepMask.OnGUI;
            return m;
        }
    }

    /// <summary>
    /// True when the most derived parameterless method of that name overrides Behaviour's and is
    /// not Behaviour's own. An override inherited from a class in between counts, while an
    /// unrelated method that merely hides the name has another base definition and does not.
    /// </summary>
    static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour) && mi.DeclaringType != typeof(Behaviour);
    }
}
