/*
 * Writes damaged copies of the files into an empty folder, starts a whole world on them, and
 * checks what is left on disk. One seeded generator picks both the files and the edits, so the
 * same seed and count replay the same run. Each round runs three frames, saves a marker value and
 * closes the world before the folder is inspected. The run also fails if no progress file or no
 * settings file was ever set aside, as the damage would then have been too mild.
 */
using System.Globalization;
using System.Text;
using Farshot.Engine;
using Farshot.Game.Platform;
using Farshot.Game.State;

namespace Farshot.Game.Tests.Reliability;

/// <summary>
/// Mutated copies of the three files the game reads at start (saved progress, player settings, ad simulation):
/// nothing crashes, a bad progress file is set aside byte for byte and never written over, and the game starts.
/// FARSHOT_FUZZ_COUNT sets how many files a run tries (FARSHOT_FUZZ_SEED the seed).
/// </summary>
public sealed class FileFuzzTests : GameTest
{
    readonly string _root = Directory.CreateTempSubdirectory("farshot-fuzz-").FullName;

    public override void Dispose()
    {
        // The base is disposed first, then the folder goes; an IOException, such as from a file
        // still open, is swallowed so that cleaning up cannot fail the test.
        base.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Uses the fallback when the variable is unset, not a whole number, too large for an int, zero
    /// or negative: "50" gives 50, while "0" and "abc" give the fallback.
    /// </summary>
    static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;

    /// <summary>Real files, as the game writes them.</summary>
    (byte[] Progress, byte[] Settings, byte[] Ads) Originals()
    {
        string dir = Path.Combine(_root, "original");
        using (var w = new World(new WorldOptions { DataDirectory = dir }))
        {
            w.Prefs.SetFloat(PrefKeys.CoinCollected, 1250f);
            w.Prefs.SetInt(PrefKeys.Levelnumber, 3);
            w.Prefs.SetInt(PrefKeys.Playlevels, 4);
            w.Prefs.SetString("player", "Ärger · Ωμέγα · Жук");
            w.Prefs.Save();
            var s = new PlayerSettings { MouseSensitivity = 1.7f, FieldOfView = 70, FpsCap = 144 };
            s.Rebind("Jump", "J", "Space");
            s.Axes["Horizontal"] = new PlayerSettings.AxisKeys { Positive = ["D", "RightArrow"], Negative = ["A", "LeftArrow"] };
            s.Save(dir, w.Log);
        }
        byte[] ads = Encoding.UTF8.GetBytes("""
            { "admob": { "fillRate": 0.7, "loadLatencyMax": 2.5, "failureKinds": { "NoFill": 2, "NetworkError": 1 } },
              "veloq": { "rewardAmount": 20 }, "analytics": { "dependencyStatus": "Available", "checkLatency": 0.1 },
              "player": { "autoCloseAfterEnd": 1 }, "seed": 4 }
            """);
        // Read only after the using block has disposed the world that wrote them.
        return (File.ReadAllBytes(Path.Combine(dir, "progress.prefs")), File.ReadAllBytes(Path.Combine(dir, PlayerSettings.FileName)), ads);
    }

    /// <summary>
    /// Spliced in as raw text, whether or not the result still parses. Among them are whole numbers
    /// one past either end of int (2147483648 and -2147483649), 1e39, which is too large for a
    /// float, and 1e400, too large for a double, along with lone surrogate escapes, deep nesting
    /// and stray punctuation.
    /// </summary>
    static readonly string[] Tokens =
    [
        "NaN", "Infinity", "-1e39", "1e39", "1e400", "null", "true", "\"\\ud800\"", "\"\\udc00x\"", "[]", "{}", "\"\"", "-0", "99999",
        "\"99999\"", "2147483648", "-2147483649", "\"\\u0000\"", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[",
        "\"Count\"", "\"None\"", ",", ":", "\"", "\\", "/*", "//",
    ];

    /// <summary>
    /// Works on a copy, so the original bytes serve every round. It makes one to four edits, each
    /// on the result of the one before, so the data can shrink to nothing on the way.
    /// </summary>
    static byte[] Mutate(byte[] original, Random rng)
    {
        var b = new List<byte>(original);
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits; e++)
        {
            // For an empty list the position is 0: inserting still works there, and the cases that
            // touch an existing byte check the count first.
            int at = b.Count == 0 ? 0 : rng.Next(b.Count);
            switch (rng.Next(8))
            {
                case 0: if (b.Count > 0) b[at] = (byte)rng.Next(256); break;
                case 1: if (b.Count > 0) b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 2: b.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[rng.Next(Tokens.Length)])); break;
                // Removes 1 to 16 bytes but never runs past the end: with 5 left and 12 drawn, 5
                // go.
                case 3: if (b.Count > 0) b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(16))); break;
                // Cuts the file off at this position; at 0 nothing is left.
                case 4: b.RemoveRange(at, b.Count - at); break;
                // Inserts bytes that are not valid UTF-8, as the next case also does.
                case 5: b.InsertRange(at, [0xC3, 0x28]); break;
                case 6: b.InsertRange(at, [0xED, 0xA0, 0x80]); break;
                default:
                    // overwrite a number or a string's content with a token
                    int q = b.IndexOf((byte)':', at);
                    // Looks for the next colon from the position on, drops 1 to 8 bytes after it
                    // and puts a token there. For example "a": 12} with 3 bytes dropped and null
                    // drawn becomes "a":null}. Without a colon, or with nothing behind it, this
                    // edit changes nothing.
                    if (q >= 0 && q + 1 < b.Count) { b.RemoveRange(q + 1, Math.Min(b.Count - q - 1, 1 + rng.Next(8))); b.InsertRange(q + 1, Encoding.UTF8.GetBytes(Tokens[rng.Next(Tokens.Length)])); }
                    break;
            }
        }
        return b.ToArray();
    }

    [Fact]
    public void Mutated_files_never_crash_the_start_nor_cost_the_progress_file()
    {
        int count = Setting("FARSHOT_FUZZ_COUNT", 2000), seed = Setting("FARSHOT_FUZZ_SEED", 20261224);
        var rng = new Random(seed);
        var (progress, settings, ads) = Originals();
        int setAside = 0, settingsAside = 0;
        for (int i = 0; i < count; i++)
        {
            string dir = Path.Combine(_root, "run");
            // An emptied folder keeps a file set aside in an earlier round from being counted in
            // this one.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            Directory.CreateDirectory(dir);
            // mostly one damaged file at a time, so each reader is hit on its own as well as together
            int which = rng.Next(4);
            // 0, 1 and 2 each pick one file and 3 picks all three, so about a quarter of the
            // rounds combine the damage.
            byte[] p = which is 0 or 3 ? Mutate(progress, rng) : progress;
            byte[] s = which is 1 or 3 ? Mutate(settings, rng) : settings;
            byte[] a = which is 2 or 3 ? Mutate(ads, rng) : ads;
            string progressPath = Path.Combine(dir, "progress.prefs");
            File.WriteAllBytes(progressPath, p);
            File.WriteAllBytes(Path.Combine(dir, PlayerSettings.FileName), s);
            File.WriteAllBytes(Path.Combine(dir, AdSimSettings.FileName), a);
            // Names the round and the seed for a replay. The generator carries on from round to
            // round, so reaching round i again takes the same seed and a count of at least i + 1.
            string what = $"file set {i} (seed {seed}), mutated {(which == 3 ? "all" : new[] { "progress", "settings", "ads" }[which])}";

            // The rounds share one process, so static state has to be cleared before the next
            // world is built.
            StaticState.ResetAll();
            using (var world = new World(new WorldOptions { Seed = 1, DataDirectory = dir }))
            {
                // the program's own start: the game's set-up, the saved settings, the first scene
                GameSetup.Configure(world, new GameOptions { Ads = "on" });
                world.Settings.CopyFrom(PlayerSettings.Load(dir, world.Log));
                world.Settings.NotifyChanged();
                world.Scenes.LoadNow(0);
                var run = new HeadlessRunner(world);
                run.Step(3);
                Assert.False(world.Log.Contains("exception", LogLevel.Error), $"{what}: {string.Join(" | ", world.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text))}");
                // A damaged number such as 1e39 or NaN must not come through as an infinite or
                // undefined coin count.
                Assert.True(float.IsFinite(world.Prefs.GetFloat(PrefKeys.CoinCollected)), what);
                // The round number serves as a marker: reading it back later proves that this
                // round's save reached the disk.
                world.Prefs.SetInt("fuzz", i);
                world.Prefs.Save();
            }
            var aside = Directory.GetFiles(dir, "progress.prefs.corrupt-*");
            if (aside.Length > 0)
            {
                setAside++;
                // Assert.Single allows just one copy set aside, and its bytes must equal what this
                // round wrote before the start.
                Assert.Equal(p, File.ReadAllBytes(Assert.Single(aside)));
            }
            else if (!p.AsSpan().SequenceEqual(File.ReadAllBytes(progressPath)))
            {
                // read and kept: then the saved file is the game's own and reads back
                using var again = new World(new WorldOptions { DataDirectory = dir });
                // Reached only when nothing was set aside and the file on disk has changed; a
                // second world on the same folder must find the marker.
                Assert.Equal(i, again.Prefs.GetInt("fuzz"));
            }
            // Settings files are only counted here, for the check after the loop.
            if (Directory.GetFiles(dir, PlayerSettings.FileName + ".corrupt-*").Length > 0) settingsAside++;
        }
        // the mutations reach past the happy path
        Assert.True(setAside > 0 && settingsAside > 0, $"progress set aside {setAside}, settings set aside {settingsAside}");
    }
}
