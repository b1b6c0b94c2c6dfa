/*
 * Checks that a world's preferences outlive the world itself, including failed writes and
 * unreadable files. Tests imitate a restart by disposing one World and building another over the
 * same temporary directory, so the state they share is the file on disk. The xUnit runner
 * constructs the class anew for each test case, which gives every case its own directory, and
 * Dispose removes it afterwards.
 */
using Farshot.Engine;

namespace Farshot.Engine.Tests.Core;

public sealed class PrefsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "farshot-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Must match the name Prefs uses inside DataDirectory, because the tests read, corrupt and
    /// look for this file behind the world's back.
    /// </summary>
    string File1 => Path.Combine(_dir, "progress.prefs");

    public PrefsTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    World NewWorld() => new(new WorldOptions { DataDirectory = _dir });

    [Fact]
    public void Values_survive_a_restart_and_missing_keys_read_zero()
    {
        using (var w = NewWorld())
        {
            w.Prefs.SetFloat("CoinCollected", 350f);
            // Compared without a tolerance after the restart, so the stored text has to carry
            // enough digits to rebuild the same float.
            w.Prefs.SetFloat("odd", 0.1f + 0.2f);
            w.Prefs.SetInt("Playlevels", 3);
            w.Prefs.SetString("name", "tab\there \"quoted\" ünï");
            Assert.True(w.Prefs.Save());
        }
        using (var w = NewWorld())
        {
            Assert.Equal(350f, w.Prefs.GetFloat("CoinCollected"));
            Assert.Equal(0.1f + 0.2f, w.Prefs.GetFloat("odd"));
            Assert.Equal(3, w.Prefs.GetInt("Playlevels"));
            Assert.Equal("tab\there \"quoted\" ünï", w.Prefs.GetString("name"));
            Assert.Equal(0, w.Prefs.GetInt("never"));
            Assert.Equal(0f, w.Prefs.GetFloat("never"));
            Assert.Equal("", w.Prefs.GetString("never"));
            Assert.Equal(0, w.Prefs.GetInt("CoinCollected")); // a float key read as int
            Assert.Equal(0, w.Log.ErrorCount);
        }
    }

    [Fact]
    public void Erase_clears_every_key_and_is_durable_after_save()
    {
        using (var w = NewWorld())
        {
            w.Prefs.SetInt("a", 1);
            w.Prefs.Save();
            w.Prefs.DeleteAll();
            Assert.Equal(0, w.Prefs.GetInt("a"));
            w.Prefs.Save();
        }
        using (var w = NewWorld()) Assert.False(w.Prefs.HasKey("a"));
    }

    [Fact]
    public void Unsaved_writes_become_durable_when_the_world_ends_and_by_the_periodic_flush()
    {
        // No Save call here: disposing the world at the end of the using statement is what has to
        // write the value.
        using (var w = NewWorld()) w.Prefs.SetInt("onquit", 5);
        using (var w = NewWorld()) Assert.Equal(5, w.Prefs.GetInt("onquit"));

        using var live = NewWorld();
        live.Prefs.SetInt("periodic", 9);
        var run = new HeadlessRunner(live, 0.1f);
        // 70 steps of 0.1 s make about 7 simulated seconds, long enough for the periodic flush to
        // fall due while the world is still alive.
        run.Step(70);
        Assert.False(live.Prefs.IsDirty);
        Assert.Contains("periodic", File.ReadAllText(File1));
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_previous_file_intact()
    {
        using var w = NewWorld();
        w.Prefs.SetInt("coins", 100);
        Assert.True(w.Prefs.Save());
        string before = File.ReadAllText(File1);

        w.Prefs.SetInt("coins", 200);
        // The stream takes 10 bytes and then throws, so Save breaks off after part of the data has
        // been written.
        w.Prefs.WrapWrite = s => new FailingStream(s, 10);
        Assert.False(w.Prefs.Save());
        Assert.Equal(before, File.ReadAllText(File1));
        Assert.True(w.Log.Contains("could not be written", LogLevel.Error));
        Assert.False(File.Exists(File1 + ".tmp"));

        w.Prefs.WrapWrite = null;
        // The failed save must leave the values marked dirty, or later flushes would skip them and
        // the 200 would be lost.
        Assert.True(w.Prefs.IsDirty);
        Assert.True(w.Prefs.Save());
        // The first world is still open here, so the 200 can only come from the explicit Save, not
        // from a flush on disposal.
        using var again = new World(new WorldOptions { DataDirectory = _dir });
        Assert.Equal(200, again.Prefs.GetInt("coins"));
    }

    /// <summary>
    /// The cases differ in how far reading gets: malformed JSON, an empty file, valid JSON with
    /// text where an int belongs, and valid JSON whose root is an array.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("{\"version\":1,\"values\":{\"k\":{\"int\":\"x\"}}}")]
    [InlineData("[1,2,3]")]
    public void A_corrupt_file_is_moved_aside_with_one_error_and_the_game_starts_fresh(string content)
    {
        File.WriteAllText(File1, content);
        using (var w = NewWorld())
        {
            Assert.Equal(0, w.Prefs.GetInt("k"));
            Assert.Equal(1, w.Log.ErrorCount);
            Assert.True(w.Log.Contains("kept as", LogLevel.Error));
            w.Prefs.SetInt("fresh", 1);
        }
        var aside = Assert.Single(Directory.GetFiles(_dir, "progress.prefs.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        using var w2 = NewWorld();
        Assert.Equal(1, w2.Prefs.GetInt("fresh"));
    }

    /// <summary>
    /// Passes bytes through until the allowance is used up, then fails like a full disk.
    /// </summary>
    sealed class FailingStream(Stream inner, int allowed) : Stream
    {
        int _written;
        public override void Write(byte[] buffer, int offset, int count)
        {
            // With 10 allowed, a first write of 30 bytes forwards 10 and throws; a later non-empty
            // write gets n = 0, forwards nothing and throws again.
            int n = Math.Min(count, allowed - _written);
            if (n > 0) inner.Write(buffer, offset, n);
            _written += n;
            if (n < count) throw new IOException("disk full");
        }
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
