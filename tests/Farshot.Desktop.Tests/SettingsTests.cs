/*
 * Checks PlayerSettings and CommandLine in-process, without opening a window. Settings go to and
 * come from a temporary folder, and a World supplies the log they report to and the audio and
 * input they are applied to. One test points a second World at the same folder, so that saved
 * progress and settings lie side by side. xUnit builds a new instance per test case and disposes
 * it afterwards, so cases do not see one another's files.
 */
using Farshot.Engine;

namespace Farshot.Desktop.Tests;

public sealed class SettingsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("farshot-set-").FullName;
    readonly World _world = new();

    public void Dispose() { _world.Dispose(); Directory.Delete(_dir, true); }

    [Fact]
    public void Saved_settings_load_back_and_rebinding_reaches_the_input_layer()
    {
        var s = new PlayerSettings { MouseSensitivity = 2f, InvertMouseY = true, EffectsVolume = 0.3f };
        Assert.True(s.Rebind("Jump", "J"));
        // The refused key name must leave the earlier binding in place, because J is the key held
        // below to get Jump.
        Assert.False(s.Rebind("Jump", "NoSuchKey"));
        s.Save(_dir, _world.Log);
        var back = PlayerSettings.Load(_dir, _world.Log);
        Assert.Equal(2f, back.MouseSensitivity);
        back.ApplyTo(_world);
        Assert.Equal(0.3f, _world.Audio.EffectsVolume);
        _world.Input.Script.Hold(KeyCode.J);
        _world.Step(1f / 60f);
        Assert.True(_world.Input.GetButton("Jump"));
        _world.Input.Script.ReleaseAll();
        _world.Input.Script.MoveMouse(0, 10);
        _world.Step(1f / 60f);
        // inverted: moving the mouse down looks up
        Assert.True(_world.Input.GetAxisRaw("Mouse Y") > 0f);
    }

    [Fact]
    public void Damaged_file_is_moved_aside_and_defaults_used()
    {
        File.WriteAllText(Path.Combine(_dir, PlayerSettings.FileName), "{ not json");
        var s = PlayerSettings.Load(_dir, _world.Log);
        Assert.Equal(1f, s.MouseSensitivity);
        Assert.False(File.Exists(Path.Combine(_dir, PlayerSettings.FileName)));
        // The suffix after the prefix varies, hence the wildcard; one match shows that the damaged
        // text was kept, not deleted.
        Assert.Single(Directory.GetFiles(_dir, PlayerSettings.FileName + ".corrupt-*"));
        Assert.True(_world.Log.Contains("moved to", LogLevel.Warning));
    }

    /// <summary>
    /// 1e9 comes back as the upper bound 20 and -4 as the lower bound 0. The second row leaves
    /// MasterVolume out, so its default of 1 is expected.
    /// </summary>
    [Theory]
    [InlineData("{\"MouseSensitivity\": 1e9, \"MasterVolume\": -4}", 20f, 0f)]
    [InlineData("{\"MouseSensitivity\": 0.5}", 0.5f, 1f)]
    public void Out_of_range_values_are_clamped(string json, float sens, float master)
    {
        File.WriteAllText(Path.Combine(_dir, PlayerSettings.FileName), json);
        var s = PlayerSettings.Load(_dir, _world.Log);
        Assert.Equal(sens, s.MouseSensitivity);
        Assert.Equal(master, s.MasterVolume);
    }

    [Fact]
    public void Erasing_progress_leaves_the_settings_file()
    {
        // Sharing the folder is the point: DeleteAll followed by Save must clear the progress
        // without touching the settings beside it.
        using var world = new World(new WorldOptions { DataDirectory = _dir });
        world.Prefs.SetInt("Levelnumber", 3);
        world.Prefs.Save();
        new PlayerSettings { MouseSensitivity = 3f }.Save(_dir, world.Log);
        world.Prefs.DeleteAll();
        world.Prefs.Save();
        Assert.Equal(3f, PlayerSettings.Load(_dir, world.Log).MouseSensitivity);
    }

    [Theory]
    [InlineData(new[] { "--width", "800", "--height", "600", "--fullscreen", "--fps-cap", "30", "--screenshot", "a.png", "--at-frame", "5" }, null)]
    [InlineData(new[] { "--width", "10" }, "option --width wants a whole number from 160 to 16384, not '10'")]
    [InlineData(new[] { "--fps-cap" }, "option --fps-cap needs a value")]
    public void Window_options_parse_or_say_what_is_wrong(string[] args, string? error)
    {
        // Rows with an expected message end here, so the values below are compared only for the
        // row that parses.
        if (error != null) { Assert.Equal(error, Assert.Throws<CommandLine.Error>(() => CommandLine.Parse(args)).Message); return; }
        var c = CommandLine.Parse(args);
        Assert.Equal((800, 600, true, 30, 5), (c.Width, c.Height, c.Fullscreen, c.FpsCap, c.AtFrame));
    }
}
