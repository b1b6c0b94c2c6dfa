/*
 * Checks how player settings are stored as a JSON file, read back and pushed into a running world.
 * A typical test writes the file by hand or with Save, reads it with Load, then hands the values
 * over through ApplyTo, or through CopyFrom followed by NotifyChanged. It then steps the world and
 * looks at its audio volumes and input buttons. Other tests damage the file or its values to pin
 * down what is kept, clamped or replaced by a default, and one theory covers Peek, the reading
 * that takes the window values alone. The temporary directory and the world are shared by the
 * steps of one test.
 */
using Farshot.Engine;

namespace Farshot.Engine.Tests.Settings;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own
    /// directory and no settings file carries over.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("farshot-set-").FullName;
    readonly World _world = new();
    string FilePath => Path.Combine(_dir, PlayerSettings.FileName);

    /// <summary>
    /// The delete is recursive because the tests leave settings, preference and set-aside files
    /// behind.
    /// </summary>
    public void Dispose() { _world.Dispose(); Directory.Delete(_dir, true); }

    [Fact]
    public void Saved_settings_load_back_and_rebinding_reaches_the_input_layer()
    {
        var s = new PlayerSettings { MouseSensitivity = 2f, InvertMouseY = true, EffectsVolume = 0.3f, FieldOfView = 75f, FpsCap = 144, BulletTime = false, TouchControls = true };
        Assert.True(s.Rebind("Jump", "J"));
        // Both refusals must leave the earlier binding in place, which the Jump check further down
        // relies on. "99999" needs its own check because enum parsing in .NET accepts any number
        // as text, whether or not a member has that value.
        Assert.False(s.Rebind("Jump", "NoSuchKey"));
        Assert.False(s.Rebind("Jump", "99999"));
        s.Save(_dir, _world.Log);
        var back = PlayerSettings.Load(_dir, _world.Log);
        Assert.Equal((2f, 75f, 144, false, true), (back.MouseSensitivity, back.FieldOfView, back.FpsCap, back.BulletTime, back.TouchControls));
        back.ApplyTo(_world);
        Assert.Equal(0.3f, _world.Audio.EffectsVolume);
        _world.Input.Script.Hold(KeyCode.J);
        // A scripted key reaches GetButton only through a step, so the world must advance between
        // Hold and the check.
        _world.Step(1f / 60f);
        Assert.True(_world.Input.GetButton("Jump"));
        _world.Input.Script.ReleaseAll();
        _world.Input.Script.MoveMouse(0, 10);
        _world.Step(1f / 60f);
        // inverted: moving the mouse down looks up
        Assert.True(_world.Input.GetAxisRaw("Mouse Y") > 0f);
    }

    [Fact]
    public void A_world_has_default_settings_and_applies_them_when_told_they_changed()
    {
        var s = _world.Settings;
        Assert.Same(s, _world.Settings);
        Assert.Equal((60f, 60, true, false), (s.FieldOfView, s.FpsCap, s.BulletTime, s.TouchControls));
        int heard = 0;
        s.SettingsChanged += _ => heard++;
        s.EffectsVolume = 0.25f;
        s.Rebind("Jump", "K");
        // Changing a property or a binding only alters the settings object. The audio keeps its
        // old volume until NotifyChanged, which raises the event once and applies the values.
        Assert.NotEqual(0.25f, _world.Audio.EffectsVolume);
        s.NotifyChanged();
        Assert.Equal(1, heard);
        Assert.Equal(0.25f, _world.Audio.EffectsVolume);
        _world.Input.Script.Hold(KeyCode.K);
        _world.Step(1f / 60f);
        Assert.True(_world.Input.GetButton("Jump"));
    }

    [Fact]
    public void Loading_into_the_world_keeps_its_listeners()
    {
        new PlayerSettings { MasterVolume = 0.5f }.Save(_dir, _world.Log);
        int heard = 0;
        _world.Settings.SettingsChanged += _ => heard++;
        // CopyFrom writes into the object the world already holds, so the handler added above
        // stays subscribed. It raises no event itself: the count is 1 after both calls, and that
        // one comes from NotifyChanged.
        _world.Settings.CopyFrom(PlayerSettings.Load(_dir, _world.Log));
        _world.Settings.NotifyChanged();
        Assert.Equal(1, heard);
        Assert.Equal(0.5f, _world.Audio.MasterVolume);
    }

    [Fact]
    public void Copy_takes_every_saved_value()
    {
        // a field added later and forgotten in the copy would silently reset on load
        var s = new PlayerSettings();
        foreach (var p in typeof(PlayerSettings).GetProperties())
        {
            // Read-only properties and those with a private setter cannot be set like ordinary
            // values, so they are left as they are.
            if (!p.CanWrite || p.SetMethod!.IsPrivate) continue;
            // Each simple value is moved away from its default, with bools flipped, so a property
            // missing from the copy shows up as a difference. Other types get their own value back
            // and are changed by hand after the loop.
            object v = p.PropertyType == typeof(float) ? 0.37f : p.PropertyType == typeof(int) ? 777
                : p.PropertyType == typeof(bool) ? !(bool)p.GetValue(s)! : p.GetValue(s)!;
            p.SetValue(s, v);
        }
        s.Rebind("Fire1", "F");
        s.Axes["Horizontal"] = new PlayerSettings.AxisKeys { Positive = ["L"], Negative = ["J"] };
        var c = s.Clone();
        // Comparing with what s returns, not with 0.37 or 777, keeps the check valid even where a
        // setter adjusts its value. Reference types are left out because equality on a dictionary
        // compares identity, not contents.
        foreach (var p in typeof(PlayerSettings).GetProperties())
            if (p.PropertyType.IsValueType) Assert.Equal(p.GetValue(s), p.GetValue(c));
        Assert.Equal(["F"], c.Buttons["Fire1"]);
        Assert.Equal(["L"], c.Axes["Horizontal"].Positive);
        // The clone needs its own dictionary, or rebinding a key in one object would change the
        // other as well.
        Assert.NotSame(s.Buttons, c.Buttons);
    }

    [Fact]
    public void The_file_keeps_its_format()
    {
        // files written before the move must still load, and the names stay as they were
        File.WriteAllText(FilePath, """
            {
              "MouseSensitivity": 1.5, "InvertMouseY": true, "MouseSmoothing": 0, "MasterVolume": 0.9,
              "MusicVolume": 0.8, "EffectsVolume": 1, "Fullscreen": true, "AntiAliasing": false,
              "WindowWidth": 1024, "WindowHeight": 640,
              "Buttons": { "Jump": ["J"] }, "Axes": { "Horizontal": { "Positive": ["L"], "Negative": ["J"] } }
            }
            """);
        var s = PlayerSettings.Load(_dir, _world.Log);
        // FieldOfView is absent from the text above, so 60 shows that a missing name takes its
        // default.
        Assert.Equal((1.5f, true, true, 1024, 640, 60f), (s.MouseSensitivity, s.InvertMouseY, s.Fullscreen, s.WindowWidth, s.WindowHeight, s.FieldOfView));
        Assert.Equal(["J"], s.Buttons["Jump"]);
        s.Save(_dir, _world.Log);
        string text = File.ReadAllText(FilePath);
        Assert.Contains("\"WindowWidth\": 1024", text);
        // Saving writes the full set of values, including FpsCap, which the loaded text lacked.
        // SaveBlocked is state of the object and must stay out of the file.
        Assert.Contains("\"FpsCap\": 60", text);
        Assert.Contains("\"Positive\": [", text);
        Assert.DoesNotContain("SaveBlocked", text);
    }

    [Fact]
    public void Damaged_file_is_moved_aside_and_defaults_used()
    {
        File.WriteAllText(FilePath, "{ not json");
        var s = PlayerSettings.Load(_dir, _world.Log);
        Assert.Equal(1f, s.MouseSensitivity);
        // Text that does not parse as JSON is renamed with a ".corrupt-" suffix, so the player's
        // data survives while the normal name becomes free for the next save.
        Assert.False(File.Exists(FilePath));
        Assert.Single(Directory.GetFiles(_dir, PlayerSettings.FileName + ".corrupt-*"));
        Assert.True(_world.Log.Contains("moved to", LogLevel.Warning));
    }

    /// <summary>
    /// The first row goes past both ends: 1e9 comes down to 20 and -4 comes up to 0. The second
    /// leaves 0.5 alone and shows the default master volume of 1.
    /// </summary>
    [Theory]
    [InlineData("{\"MouseSensitivity\": 1e9, \"MasterVolume\": -4}", 20f, 0f)]
    [InlineData("{\"MouseSensitivity\": 0.5}", 0.5f, 1f)]
    public void Out_of_range_values_are_clamped(string json, float sens, float master)
    {
        File.WriteAllText(FilePath, json);
        var s = PlayerSettings.Load(_dir, _world.Log);
        Assert.Equal(sens, s.MouseSensitivity);
        Assert.Equal(master, s.MasterVolume);
    }

    // each used to crash the window's start; now the bad value alone falls back, with one warning
    [Theory]
    [InlineData("""{"Buttons":{"Fire1":null,"Jump":["J"]},"MasterVolume":0.5}""", "button Fire1")]
    [InlineData("""{"Axes":{"Horizontal":null},"Buttons":{"Jump":["J"]},"MasterVolume":0.5}""", "axis Horizontal")]
    [InlineData("""{"Axes":{"Horizontal":{"Positive":null,"Negative":["A"]}},"Buttons":{"Jump":["J"]},"MasterVolume":0.5}""", "axis Horizontal")]
    [InlineData("""{"Buttons":{"Fire1":["99999"],"Jump":["J"]},"MasterVolume":0.5}""", "'99999'")]
    [InlineData("""{"Buttons":{"Fire1":["Count", null],"Jump":["J"]},"MasterVolume":0.5}""", "'Count'")]
    [InlineData("""{"MouseSensitivity":"fast","Buttons":{"Jump":["J"]},"MasterVolume":0.5}""", "MouseSensitivity")]
    [InlineData("""{"FpsCap":75,"Buttons":{"Jump":["J"]},"MasterVolume":0.5}""", "FpsCap")]
    [InlineData("""{"Fullscreen":null,"Buttons":{"Jump":["J"]},"MasterVolume":0.5}""", "Fullscreen")]
    public void A_bad_value_gets_a_warning_and_its_default_and_the_rest_applies(string json, string warned)
    {
        File.WriteAllText(FilePath, json);
        var s = PlayerSettings.Load(_dir, _world.Log);
        Assert.True(File.Exists(FilePath), "a file with one bad value is not damaged");
        // Exactly one warning must carry the given text, so neither silence nor a repeated message
        // passes.
        Assert.Equal(1, _world.Log.Count(warned, LogLevel.Warning));
        Assert.Equal(0.5f, s.MasterVolume);
        // This holds for all rows: most leave FpsCap out, and the one that asks for 75 gets the
        // default instead of a nearby value.
        Assert.Equal(60, s.FpsCap);
        s.ApplyTo(_world);
        _world.Input.Script.Hold(KeyCode.J);
        // D is the default key for moving right. It must still work in the rows where the
        // Horizontal entry is null or half null, so a broken axis falls back to its default keys.
        _world.Input.Script.Hold(KeyCode.D);
        _world.Step(1f / 60f);
        Assert.True(_world.Input.GetButton("Jump"));
        Assert.True(_world.Input.GetAxisRaw("Horizontal") > 0f);
    }

    /// <summary>
    /// Numbers that fit an int are clamped, so a width of 5 becomes 160 and a height of -5 becomes
    /// 120. Numbers that do not fit, such as 99999999999, and forms such as 900.5 or 1e2 leave the
    /// default. An FpsCap of 75 becomes 60, while 0 is accepted.
    /// </summary>
    [Theory]
    [InlineData("""{ "MouseSensitivity": 2, "WindowWidth": 900, "Buttons": { "Jump": ["J"] }, "WindowHeight": 500, "Fullscreen": true, "AntiAliasing": true, "FpsCap": 144 }""", 900, 500, true, true, 144)]
    [InlineData("""{ "WindowWidth": 5, "FpsCap": 75 }""", 160, 720, false, false, 60)]
    [InlineData("""{ "WindowWidth": 900, "WindowHeight": """, 900, 720, false, false, 60)]
    [InlineData("not json", 1280, 720, false, false, 60)]
    // comments, trailing commas and a byte-order mark, as the full reading takes them
    [InlineData("\uFEFF{ // size\n \"WindowWidth\": 1024, /* tall */ \"WindowHeight\": 600, }", 1024, 600, false, false, 60)]
    // the window's names inside another value are not the window's values
    [InlineData("""{ "Buttons": { "WindowWidth": ["W"], "x": "\"}" }, "Axes": [ { "FpsCap": 30 } ], "FpsCap": 120 }""", 1280, 720, false, false, 120)]
    [InlineData("""{ "MouseSensitivity": "say \"WindowWidth\": 999", "WindowHeight": 640 }""", 1280, 640, false, false, 60)]
    // values of the wrong kind are passed over; a later value of a name wins
    [InlineData("""{ "WindowWidth": 900.5, "WindowHeight": "700", "Fullscreen": 1, "AntiAliasing": null, "FpsCap": 1e2 }""", 1280, 720, false, false, 60)]
    [InlineData("""{ "WindowWidth": 99999999999, "WindowHeight": -5, "FpsCap": 30, "FpsCap": 0 }""", 1280, 120, false, false, 0)]
    // what came before a fault is kept, nothing after it
    [InlineData("""{ "WindowWidth": 800 "WindowHeight": 600 }""", 800, 720, false, false, 60)]
    [InlineData("""{ "WindowWidth": 800, /* never closed""", 800, 720, false, false, 60)]
    [InlineData("""[ { "WindowWidth": 800 } ]""", 1280, 720, false, false, 60)]
    [InlineData("", 1280, 720, false, false, 60)]
    public void The_quick_look_reads_the_window_values_and_touches_nothing(string json, int w, int h, bool full, bool aa, int cap)
    {
        File.WriteAllText(FilePath, json);
        var written = File.ReadAllBytes(FilePath);
        var s = PlayerSettings.Peek(_dir);
        Assert.Equal((w, h, full, aa, cap), (s.WindowWidth, s.WindowHeight, s.Fullscreen, s.AntiAliasing, s.FpsCap));
        // Unlike Load, this reading must leave even unparsable text in place, byte for byte,
        // without moving it aside.
        Assert.Equal(written, File.ReadAllBytes(FilePath));
        Assert.Empty(_world.Log.Lines);
    }

    [Fact]
    public void Erasing_progress_leaves_the_settings_file()
    {
        // This world keeps its preferences in the same directory as the settings file, so a
        // DeleteAll that cleared the whole directory would be caught. It is disposed when the
        // method ends, before Dispose removes the directory.
        using var world = new World(new WorldOptions { DataDirectory = _dir });
        world.Prefs.SetInt("Levelnumber", 3);
        world.Prefs.Save();
        new PlayerSettings { MouseSensitivity = 3f }.Save(_dir, world.Log);
        world.Prefs.DeleteAll();
        // The second Save writes the erased state to disk, so the settings are read after the
        // deletion has really been carried out.
        world.Prefs.Save();
        Assert.Equal(3f, PlayerSettings.Load(_dir, world.Log).MouseSensitivity);
    }
}
