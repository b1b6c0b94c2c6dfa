using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;

namespace Farshot.Desktop;

/// <summary>
/// Gets code compiled before the start needs it. The runtime replays, on a spare core, what the last start had to
/// compile (precompiled code leaves out generic code over the game's own types, which the world's making meets by the
/// hundred); a first start, with nothing to replay, compiles the drawing code on a worker while the window opens
/// (nothing is called, only compiled).
/// </summary>
public static class JitWarmup
{
    /// <summary>The runtime's record of what a start compiled, kept in the data folder and rewritten by each start.</summary>
    public const string ProfileFile = "startup.jitprofile";

    /// <summary>Whether this start replays a record; the drawing code's own warm-up then only competes for the cores.</summary>
    static bool _replaying;

    /// <summary>Replays the last start's record from now on, and records this one for the next, until
    /// <see cref="EndProfile"/>. Only one running game holds a data folder, so only one writes its record.</summary>
    public static void StartProfile(string dataDir)
    {
        _replaying = File.Exists(Path.Combine(dataDir, ProfileFile));
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(ProfileFile);
    }

    /// <summary>Writes the record once the first frame is on screen: what play compiles later is no business of the
    /// next start, whose spare core would only spend itself on it.</summary>
    public static void EndProfile() => ProfileOptimization.StartProfile(null);

    /// <summary>Compiles the drawing code on a worker, unless the last start's record is being replayed.</summary>
    public static void Start()
    {
        if (_replaying) return;
        var thread = new Thread(() =>
        {
            foreach (var type in typeof(JitWarmup).Assembly.GetTypes())
            {
                if (type.Namespace != "Farshot.Desktop.Rendering" && type != typeof(WindowPresenter) && type != typeof(RaylibInput)) continue;
                Compile(type);
            }
        }) { IsBackground = true, Name = "jit warm-up" };
        thread.Start();
    }

    static void Compile(Type type)
    {
        if (type.ContainsGenericParameters) return;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
            try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException) { }
        }
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) Compile(nested);
    }
}
