using System.Reflection;

namespace Farshot.Bench;

/// <summary>Names a suite of figures: `dotnet run --project bench/Farshot.Bench -c Release -- NAME`.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class BenchSuiteAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>A suite prints one "name: value unit" line per figure.</summary>
public interface IBenchSuite
{
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // the start-up yardstick: a bare window, without the suite lookup's reflection in front of it
        if (args is ["startup", "--bare"]) { StartupBench.Bare(); return 0; }
        var suites = typeof(Program).Assembly.GetTypes()
            .Select(t => (Type: t, Attr: t.GetCustomAttribute<BenchSuiteAttribute>()))
            .Where(x => x.Attr != null && typeof(IBenchSuite).IsAssignableFrom(x.Type))
            .ToDictionary(x => x.Attr!.Name, x => x.Type);
        if (args.Length == 0 || !suites.TryGetValue(args[0], out var type))
        {
            Console.Error.WriteLine($"usage: Farshot.Bench <{string.Join("|", suites.Keys.Order())}> [options]");
            return 2;
        }
        ((IBenchSuite)Activator.CreateInstance(type)!).Run(args[1..]);
        return 0;
    }

    public static void Figure(string name, double value, string unit) =>
        Console.WriteLine(FormattableString.Invariant($"{name}: {value:0.###} {unit}"));
}
