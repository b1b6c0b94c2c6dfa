/*
 * Pins down how CommandLine turns arguments into settings, which inputs it refuses, and the exact
 * wording of each refusal. Most tests go through Parse with short argument lists and need no
 * window or started program. The last test runs ParseQuickly and ParseFully on the same line and
 * compares them through Reading, so the two parsers can't drift apart on the settings it lists.
 * Tables of inline rows carry the cases, and a changed message or limit has to be changed in its
 * row too.
 */
namespace Farshot.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Both rows must give the same settings, though the first splits into 11 arguments and the
    /// second into 6. Splitting on spaces means that no value in a row may contain one.
    /// </summary>
    [Theory]
    [InlineData("--width 800 --height 600 --fullscreen --fps-cap 30 --screenshot a.png --at-frame 5")]
    [InlineData("--width=800 --height=600 --fullscreen --fps-cap=30 --screenshot=a.png --at-frame=5")]
    public void Options_take_their_value_after_a_space_or_an_equals_sign(string line)
    {
        var c = CommandLine.Parse(line.Split(' '));
        Assert.Equal((800, 600, true, 30, 5, "a.png"), (c.Width, c.Height, c.Fullscreen, c.FpsCap, c.AtFrame, c.Screenshot));
    }

    /// <summary>
    /// "unlimited" is stored as 0, yet a typed "0" is refused in the error table below, so 0 is a
    /// stored value and not an accepted spelling.
    /// </summary>
    [Theory]
    [InlineData("30", 30)]
    [InlineData("144", 144)]
    [InlineData("unlimited", 0)]
    public void The_frame_cap_takes_the_offered_rates(string value, int cap) =>
        Assert.Equal(cap, CommandLine.Parse(["--fps-cap", value]).FpsCap);

    /// <summary>
    /// Rows cover single values, repeats and options that clash. An option name is not swallowed as
    /// a value: "--fps-cap --headless" reports a missing value, whereas "--soak -1" is read as a
    /// value and fails its range. An empty argument after --data-dir and a bare "--data-dir=" have
    /// different messages.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--width", "10" }, "option --width wants a whole number from 160 to 16384, not '10'")]
    [InlineData(new[] { "--fps-cap" }, "option --fps-cap needs a value")]
    [InlineData(new[] { "--fps-cap", "--headless" }, "option --fps-cap needs a value")]
    [InlineData(new[] { "--fps-cap", "75" }, "option --fps-cap wants 30, 60, 120, 144 or unlimited, not '75'")]
    [InlineData(new[] { "--fps-cap", "0" }, "option --fps-cap wants 30, 60, 120, 144 or unlimited, not '0'")]
    [InlineData(new[] { "--screenshot", "" }, "option --screenshot needs a value, not an empty one")]
    [InlineData(new[] { "--data-dir", "" }, "option --data-dir needs a value, not an empty one")]
    [InlineData(new[] { "--data-dir=" }, "option --data-dir needs a value")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "option --seed is given 2 times; give it once")]
    [InlineData(new[] { "--headless", "--headless" }, "option --headless is given 2 times; give it once")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "3", "--at-frame", "5" }, "--at-frame 5 is past the run's end (--frames 3)")]
    [InlineData(new[] { "--at-frame", "5" }, "--at-frame names the frame of a --screenshot; give --screenshot FILE too")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window; leave out --headless")]
    [InlineData(new[] { "--headless", "--fullscreen" }, "--fullscreen needs a window; leave out --headless")]
    [InlineData(new[] { "--scene", "1", "--mission", "2" }, "--scene and --mission both name where to start; give one")]
    [InlineData(new[] { "--headless", "--autoplay" }, "--autoplay plays a mission; give --mission N too")]
    [InlineData(new[] { "--soak", "10" }, "--soak runs without a window; add --headless")]
    [InlineData(new[] { "--headless", "--soak", "10", "--frames", "5" }, "--soak runs for its minutes; leave out --frames")]
    [InlineData(new[] { "--headless", "--soak", "-1" }, "option --soak wants minutes above 0 and at most 43200 (30 days), not '-1'")]
    [InlineData(new[] { "--frame-time", "0" }, "option --frame-time wants seconds above 0 and at most 1, not '0'")]
    [InlineData(new[] { "--ads", "sometimes" }, "option --ads wants on, off or flaky, not 'sometimes'")]
    [InlineData(new[] { "--bogus" }, "unknown option --bogus (see --help)")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray' (see --help)")]
    public void A_bad_command_line_gets_one_clear_line(string[] args, string error)
    {
        // Assert.Throws wants exactly CommandLine.Error; any other exception, even a derived one,
        // fails the row.
        string message = Assert.Throws<CommandLine.Error>(() => CommandLine.Parse(args)).Message;
        Assert.Equal(error, message);
        // Guards the table as well: a row whose expected text held a line break could pass the
        // equality check but would fail here.
        Assert.DoesNotContain('\n', message);
    }

    /// <summary>
    /// The flag selects the form: false passes the value as a separate argument, true joins it with
    /// an equals sign. The empty option name stands for a stray argument with no option before it.
    /// </summary>
    [Theory]
    [InlineData("--width", false)]
    [InlineData("--ads", false)]
    [InlineData("--fps-cap", false)]
    [InlineData("--bogus", true)]
    [InlineData("", false)]
    public void A_huge_value_is_never_echoed_whole(string option, bool joined)
    {
        string huge = new('x', 100_000);
        string[] args = option == "" ? [huge] : joined ? [option + "=" + huge] : [option, huge];
        var e = Assert.Throws<CommandLine.Error>(() => CommandLine.Parse(args));
        // The limit of 160 leaves room for the wording and a shortened value, far below the
        // 100,000 characters given. The failure text goes through Cut so that a broken parser
        // doesn't flood the test report.
        Assert.True(e.Message.Length < 160, Engine.BoundedFile.Cut(e.Message, 200));
    }

    [Fact]
    public void The_help_is_generated_and_names_every_option()
    {
        string help = CommandLine.Usage;
        Assert.StartsWith("Description:", help);
        Assert.Contains("farshot [options]", help);
        // The list is kept by hand, so a new option is checked only once its name is added here.
        foreach (var o in new[] { "--headless", "--scene", "--mission", "--frames", "--seed", "--data-dir", "--frame-time", "--screenshot",
                     "--at-frame", "--width", "--height", "--fullscreen", "--fps-cap", "--ads", "--soak", "--help" })
            Assert.Contains(o, help);
    }

    /// <summary>
    /// Asking for help alongside another option must parse without an error, and asking for the
    /// version must not switch on headless mode.
    /// </summary>
    [Fact]
    public void Help_and_version_ask_for_nothing_else()
    {
        Assert.True(CommandLine.Parse(["--scene", "1", "--help"]).Help);
        var v = CommandLine.Parse(["--version"]);
        Assert.True(v.Version);
        Assert.False(v.Headless);
    }

    /// <summary>
    /// With no option the folder is "farshot" under the user's local application data; a relative
    /// --data-dir is resolved against the current directory. Both expected paths are computed at
    /// run time, so the test is not tied to one machine.
    /// </summary>
    [Fact]
    public void The_data_folder_follows_the_system_convention()
    {
        string expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "farshot");
        Assert.Equal(expected, CommandLine.Parse([]).ResolveDataDir());
        Assert.Equal(Path.GetFullPath("rel/dir"), CommandLine.Parse(["--data-dir", "rel/dir"]).ResolveDataDir());
    }

    /// <summary>
    /// Flattens the settings into one string so that a single comparison covers them and a failure
    /// shows both readings. A setting left out here can differ between the parsers unnoticed; Help
    /// and Version are not included.
    /// </summary>
    static string Reading(CommandLine c) =>
        $"{c.Headless}|{c.Scene}|{c.Mission}|{c.Frames}|{c.Seed}|{c.DataDir}|{c.FrameTime}|{c.Screenshot}|{c.Ads}|{c.Width}|{c.Height}|" +
        $"{c.Fullscreen}|{c.AtFrame}|{c.FpsCap}|{c.Soak}|{string.Join(",", c.Extra)}";

    /// <summary>The quick path reads the usual lines exactly as the full parser does, and leaves the rest to it.</summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("--scene 1 --frames 1 --data-dir /tmp/d", true)]
    [InlineData("--scene=menu --frames=30 --data-dir=/tmp/a=b", true)]
    [InlineData("--headless --seed 7 --frames 600 --ads off --x-probe", true)]
    [InlineData("--mission 10 --width 800 --height 600 --fps-cap unlimited", true)]
    [InlineData("--fullscreen --fps-cap 144 --ads flaky --seed +3", true)]
    [InlineData("--screenshot shot.png --at-frame 5 --frames 9 --data-dir d", true)]
    [InlineData("--seed -4 --headless", false)]
    [InlineData("--headless true", false)]
    [InlineData("--headless --frame-time 0.02", false)]
    [InlineData("--data-dir:/tmp/d", false)]
    [InlineData("--scene 1 --scene 2", false)]
    [InlineData("--mission 11", false)]
    [InlineData("--width 10", false)]
    [InlineData("--fps-cap 75", false)]
    [InlineData("--ads maybe", false)]
    [InlineData("--frames", false)]
    [InlineData("--fullscreen=yes", false)]
    [InlineData("menu", false)]
    public void The_quick_path_agrees_with_the_full_parser(string line, bool quick)
    {
        // Splitting an empty string gives one empty argument, not none, so the empty line needs
        // its own case.
        string[] args = line.Length == 0 ? [] : line.Split(' ');
        var q = CommandLine.ParseQuickly(args);
        // A null result means that the quick path declined the line, which is not an error in
        // itself.
        Assert.Equal(quick, q != null);
        CommandLine? full = null;
        // A declined line may be accepted or refused by the full parser, and both pass. For
        // "--width 10" the quick path gives null, the full parser throws, and the catch only
        // confirms that the row expected false.
        try { full = CommandLine.ParseFully(args); }
        catch (CommandLine.Error) { Assert.False(quick, "the quick path took a line the full parser refuses"); }
        // Here full can't be null: had the full parser thrown, the catch would have required quick
        // to be false, and the check above ties that to a null q.
        if (q != null) Assert.Equal(Reading(full!), Reading(q));
    }
}
