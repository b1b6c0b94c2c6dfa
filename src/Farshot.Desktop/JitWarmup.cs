using System.Reflection;
using System.Runtime.CompilerServices;

namespace Farshot.Desktop;

/// <summary>
/// Compiles the drawing code on a worker while the window opens, so the first frame does not wait for the JIT.
/// Nothing is called, only compiled.
/// </summary>
public static class JitWarmup
{
    public static void Start()
    {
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
