/*
 * Checks the analytics front end against a simulated SDK, from its dependency check to the stored
 * event. StartFront configures the world and adds the FirebaseAnalytics component; stepping the
 * world, or releasing a held check, completes the check, and the static Event call then either
 * reaches Sdk.Events or drops the event. The first class gives its world a temporary data folder,
 * where accepted events are also written to a log. The second covers a world with no such folder,
 * and one with no component.
 */
using System.Text.Json;
using Farshot.Engine;
using Farshot.Game.Platform;
using Farshot.Game.Platform.Analytics;
using Farshot.Game.Services;

namespace Farshot.Game.Tests.Ads;

public sealed class AnalyticsTests : GameTest
{
    readonly string Dir;

    /// <summary>
    /// Chains to the private constructor so that one random path goes both to the base class and to
    /// Dir; the tests can then look for the log where the world writes it.
    /// </summary>
    public AnalyticsTests() : this(Path.Combine(Path.GetTempPath(), "farshot-analytics-" + Guid.NewGuid().ToString("N"))) { }
    AnalyticsTests(string dir) : base(dir) => Dir = dir;

    AnalyticsSdk Sdk => AnalyticsSdk.For(World);

    void StartFront(string status = "Available")
    {
        var settings = AdSimSettings.Preset("on");
        settings.Analytics.DependencyStatus = status;
        SimulatedAds.Configure(World, settings);
        World.CreateObject("Analytics").AddComponent<FirebaseAnalytics>();
    }

    [Fact]
    public void An_event_before_the_check_completes_is_dropped_for_good()
    {
        StartFront();
        Sdk.HoldChecks = true;
        Run.Step(3);
        FirebaseAnalytics.Event("Play_Button_Click", "playclick", "1");
        Assert.Contains(World.Log.Lines, l => l.Text == "False");

        // ReleaseChecks completes the check off the test's thread, and isReady is already true
        // when it returns, before another frame runs. The three frames that follow would expose a
        // queue that replays the earlier event.
        Sdk.ReleaseChecks();
        Assert.True(FirebaseAnalytics.isReady);
        Assert.NotEqual(Environment.CurrentManagedThreadId, Sdk.LastCompletionThreadId);
        Run.Step(3);
        Assert.Empty(Sdk.Events);

        FirebaseAnalytics.Event("Level_Number_3_Complete", "selectlevel", "1");
        Assert.Contains(World.Log.Lines, l => l.Text == "True");
        Assert.Equal(new[] { ("Level_Number_3_Complete", "selectlevel", "1") }, Sdk.Events);
        Assert.Equal("1", Sdk.UserProperty("selectlevel"));
    }

    [Fact]
    public void Events_are_appended_to_the_event_log_one_json_object_a_line()
    {
        StartFront();
        Run.Step(30);
        Assert.True(FirebaseAnalytics.isReady);
        Assert.True(Sdk.CollectionEnabled);
        FirebaseAnalytics.Event("Level_Number_1_Started", "selectlevel1", "1");
        FirebaseAnalytics.Event("Play_Button_Click", "playclick", "1");

        // Read while the world is still alive, so each event has to be on disk by the time Event
        // returns.
        var lines = File.ReadAllLines(Path.Combine(Dir, AnalyticsSdk.EventLogFile));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("Level_Number_1_Started", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("1", first.RootElement.GetProperty("parameter").GetProperty("selectlevel1").GetString());
        Assert.True(DateTime.TryParse(first.RootElement.GetProperty("time").GetString(), out _));
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("Play_Button_Click", second.RootElement.GetProperty("name").GetString());
    }

    [Theory]
    [InlineData("UnavailableMissing")]
    [InlineData("UnavailableUpdating")]
    public void A_failed_check_logs_one_error_and_drops_every_event(string status)
    {
        StartFront(status);
        Run.Step(30);
        Assert.False(FirebaseAnalytics.isReady);
        Assert.Equal(1, World.Log.Count("Could not resolve all Firebase dependencies: " + status, LogLevel.Error));
        Assert.True(Sdk.CollectionEnabled);
        FirebaseAnalytics.Event("Play_Button_Click", "playclick", "1");
        Assert.Empty(Sdk.Events);
        Assert.False(File.Exists(Path.Combine(Dir, AnalyticsSdk.EventLogFile)));
    }

    [Fact]
    public void An_event_log_that_cannot_be_written_is_given_up_with_a_warning()
    {
        StartFront();
        Run.Step(30);
        // A directory sitting at the log's path makes the write fail. Both events still reach
        // memory, but the single warning shows that the second one does not report the failure
        // again.
        Directory.CreateDirectory(Path.Combine(Dir, AnalyticsSdk.EventLogFile));
        FirebaseAnalytics.Event("a", "b", "c");
        FirebaseAnalytics.Event("d", "e", "f");
        Assert.Equal(2, Sdk.Events.Count);
        Assert.Equal(1, World.Log.Count("analytics: cannot write", LogLevel.Warning));
    }

    public override void Dispose()
    {
        // The world goes first, so the folder is deleted after its user. A folder that was never
        // created raises DirectoryNotFoundException, which is an IOException and is swallowed too.
        base.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

public sealed class AnalyticsWithoutDataFolderTests : GameTest
{
    [Fact]
    public void Without_a_data_folder_events_are_kept_in_memory_only()
    {
        World.CreateObject("Analytics").AddComponent<FirebaseAnalytics>();
        Run.Step(30);
        FirebaseAnalytics.Event("Play_Button_Click", "playclick", "1");
        Assert.Null(AnalyticsSdk.For(World).EventLogPath);
        Assert.Single(AnalyticsSdk.For(World).Events);
    }

    [Fact]
    public void Event_with_no_analytics_front_anywhere_does_nothing()
    {
        FirebaseAnalytics.Event("x", "y", "z");
        Assert.False(FirebaseAnalytics.isReady);
    }
}
