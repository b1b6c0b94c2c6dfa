using System.Runtime.CompilerServices;
using Farshot.Engine;
using Farshot.Game.Platform.Analytics;
using Farshot.Game.Platform.MobileAds;
using Farshot.Game.Platform.Veloq;

namespace Farshot.Game.Platform;

/// <summary>The desktop's entry to the simulated ad networks and analytics service.</summary>
public static class SimulatedAds
{
    static readonly ConditionalWeakTable<World, AdSimSettings> Configured = new();

    /// <summary>
    /// Picks the preset of <paramref name="mode"/> ("on", "off", "flaky"), lays the data folder's settings file
    /// over it, and hands the result to the world's simulated SDKs.
    /// </summary>
    public static AdSimSettings Configure(World world, string mode)
    {
        var settings = AdSimSettings.Load(mode, world.DataDirectory, out string? problem);
        if (problem != null) world.Log.Warning(problem);
        Configure(world, settings);
        world.Log.Info($"simulated ad networks: {mode}");
        return settings;
    }

    public static void Configure(World world, AdSimSettings settings)
    {
        // the window's background notices reach the first network's app-state notifier
        if (!Configured.TryGetValue(world, out _)) world.Application.PauseChanged += p => SetApplicationPaused(world, p);
        Configured.AddOrUpdate(world, settings);
        world.GetSystem<MobileAdsSdk>()?.Apply(settings);
        world.GetSystem<VeloqAds>()?.Apply(settings);
        world.GetSystem<AnalyticsSdk>()?.Apply(settings);
    }

    internal static AdSimSettings SettingsOf(World world) =>
        Configured.TryGetValue(world, out var s) ? s : AdSimSettings.Preset("on");

    /// <summary>For the window host: focus lost or minimised (true), focus back (false).</summary>
    public static void SetApplicationPaused(World world, bool paused) => MobileAdsSdk.For(world).SetApplicationPaused(paused);
}
