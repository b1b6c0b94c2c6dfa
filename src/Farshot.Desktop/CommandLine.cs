/*
 * Turns the argument array into a CommandLine object, or throws Error with a message for the user.
 * Parse first sets aside the "--x-" arguments, then answers help and version requests, then tries
 * Quick, a hand-written reader of plain command lines. When Quick gives up, Full reads the same
 * arguments with System.CommandLine, built once on first use through Parser. Both paths fill the
 * same properties and finish in Check, which refuses combinations that contradict each other. The
 * two must accept the same values and ranges, so a changed limit has to be changed in Options and
 * in Quick.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Farshot.Engine;

namespace Farshot.Desktop;

/// <summary>The program's options. Parse errors carry a one-line message for the user; values in it are cut short.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>
    /// Null means the option was not given, here and in the other nullable properties, so callers
    /// can tell a default from a choice.
    /// </summary>
    public int? Mission { get; private set; }
    public int? Frames { get; private set; }
    public int Seed { get; private set; } = 1;
    public string? DataDir { get; private set; }
    public float FrameTime { get; private set; } = 1f / 60f;
    public string? Screenshot { get; private set; }
    public string Ads { get; private set; } = "on";
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    public bool Fullscreen { get; private set; }
    public int? AtFrame { get; private set; }
    /// <summary>Frames a second at most for this run; 0 is unlimited.</summary>
    public int? FpsCap { get; private set; }
    /// <summary>Simulated minutes of random play.</summary>
    public double? Soak { get; private set; }
    /// <summary>The bot plays the mission.</summary>
    public bool Autoplay { get; private set; }
    /// <summary>
    /// Arguments starting with "--x-", whole and in the order given. Only the one argument is set
    /// aside: in "--x-a 3" the 3 stays behind and is parsed as an ordinary argument, so a value has
    /// to be joined on.
    /// </summary>
    public List<string> Extra { get; } = new();

    /// <summary>
    /// Thrown by Full and Check with a finished message; Quick never throws it, it returns false
    /// instead.
    /// </summary>
    public sealed class Error(string message) : Exception(message);

    /// <summary>Longest piece of a value quoted back in an error.</summary>
    const int Quote = 60;
    static string Q(string value) => BoundedFile.Cut(value, Quote);

    /// <summary>
    /// The full parser's option table. Number and choice options are declared as strings: their
    /// parsers only check the text, and Full converts it afterwards.
    /// </summary>
    sealed class Options
    {
        public readonly RootCommand Root = new("Farshot: a first-person sniper and commando mission game.");
        public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window (600 frames unless --frames or --soak says otherwise); physics steps on one thread, so the same seed and frame time repeat exactly" };
        public readonly Option<string> Scene = Text("--scene", "N|NAME", "Start in this scene of the build list (a number or a name)");
        public readonly Option<string> Mission = Whole("--mission", "N", "Start mission N (1-10) the way the level list does", 1, 10);
        public readonly Option<string> Frames = Whole("--frames", "F", "Stop after F frames", 1, int.MaxValue);
        public readonly Option<string> Seed = Whole("--seed", "S", "Seed of the world's random numbers (default 1)", int.MinValue, int.MaxValue);
        public readonly Option<string> DataDir = Text("--data-dir", "DIR", "Folder for saved progress, settings, screenshots and the log");
        public readonly Option<string> FrameTime = new("--frame-time")
        {
            HelpName = "SECONDS", Description = "Headless frame time (default 1/60)",
            CustomParser = r => ParseSeconds(r),
        };
        public readonly Option<string> Screenshot = Text("--screenshot", "FILE", "Write a PNG of one frame, then stop");
        public readonly Option<string> AtFrame = Whole("--at-frame", "F", "With --screenshot: the frame to photograph (default: --frames, else 60)", 1, int.MaxValue);
        public readonly Option<string> Width = Whole("--width", "W", "Window width for this run (default: the saved one, else 1280)", 160, 16384);
        public readonly Option<string> Height = Whole("--height", "H", "Window height for this run (default: the saved one, else 720)", 120, 16384);
        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Borderless at the monitor's size, for this run" };
        public readonly Option<string> FpsCap = new("--fps-cap")
        {
            HelpName = "30|60|120|144|unlimited", Description = "Frames a second at most, for this run (default: the saved setting, else 60)",
            CustomParser = r => ParseCap(r),
        };
        public readonly Option<string> Ads = new("--ads")
        {
            HelpName = "on|off|flaky", Description = "Simulated ad networks (default on)",
            CustomParser = r => OneOf(r, "on", "off", "flaky"),
        };
        public readonly Option<string> Soak = new("--soak")
        {
            HelpName = "MINUTES", Description = "With --headless: random play through every scene, and missions played by the bot, for this many simulated minutes, then a report",
            CustomParser = r => ParseMinutes(r),
        };

        public readonly Option<bool> Autoplay = new("--autoplay") { Description = "The bot plays the mission: with --mission N the run ends when it is won or lost; in a window without it, the bot plays each mission started from the menu and leaves the result panel to you" };

        public Options()
        {
            // An option missing from this array is never added to the root command, so the parser
            // would call it unknown. It would also go without the check for repeats.
            foreach (var o in new Option[] { Headless, Scene, Mission, Frames, Seed, DataDir, FrameTime, Screenshot, AtFrame, Width, Height, Fullscreen, FpsCap, Ads, Soak, Autoplay })
            {
                o.Validators.Add(r =>
                {
                    // The count is of the option's name on the command line, so "--seed 1 --seed
                    // 2" gives 2 and is refused instead of one value winning silently.
                    if (r.IdentifierTokenCount > 1) r.AddError($"option {o.Name} is given {r.IdentifierTokenCount} times; give it once");
                });
                Root.Options.Add(o);
            }
            // no response files or directives: an argument is only ever an argument
            Root.Directives.Clear();
        }
    }

    /// <summary>The option's one value; an option name where the value should be means the value was left out.</summary>
    static bool Value(ArgumentResult r, out string v)
    {
        // The text is set even on failure, so callers can return it at once; the recorded error is
        // what stops the run. Only a leading "--" counts as a missing value, which lets "--seed
        // -5" through.
        v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (r.Tokens.Count > 0 && !v.StartsWith("--", StringComparison.Ordinal)) return true;
        r.AddError($"option {((OptionResult)r.Parent!).Option.Name} needs a value");
        return false;
    }

    static Option<string> Text(string name, string help, string description) => new(name)
    {
        HelpName = help, Description = description,
        CustomParser = r =>
        {
            // Value has already recorded its error here, so returning now avoids a second
            // complaint about the same option.
            if (!Value(r, out string v)) return v;
            if (string.IsNullOrWhiteSpace(v)) r.AddError($"option {name} needs a value, not an empty one");
            return v;
        },
    };

    // every value option is a string option, checked by its own parser and converted after: one generic
    // instantiation of the parser's code instead of one per value type, which is most of its start-up cost
    static Option<string> Whole(string name, string help, string description, int min, int max) => new(name)
    {
        HelpName = help, Description = description,
        CustomParser = r =>
        {
            if (!Value(r, out string v)) return v;
            if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return v;
            // The wording follows the limits. A lowest value of int.MinValue, as for --seed,
            // mentions no range; --frames says "from 1 up"; --mission says "from 1 to 10".
            r.AddError(min == int.MinValue
                ? $"option {name} wants a whole number, not '{Q(v)}'"
                : max == int.MaxValue ? $"option {name} wants a whole number from {min} up, not '{Q(v)}'"
                : $"option {name} wants a whole number from {min} to {max}, not '{Q(v)}'");
            return v;
        },
    };

    static string ParseSeconds(ArgumentResult r)
    {
        if (!Value(r, out string v)) return v;
        // The whole test is negated instead of asking for s <= 0 or s > 1, because every
        // comparison with NaN is false. Written this way "NaN" is refused along with 0 and 1.5,
        // while 0.02 passes.
        if (!(float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f && s <= 1f))
            r.AddError($"option --frame-time wants seconds above 0 and at most 1, not '{Q(v)}'");
        return v;
    }

    static string ParseMinutes(ArgumentResult r)
    {
        if (!Value(r, out string v)) return v;
        // The upper limit is 60 * 24 * 30 = 43200 minutes. NaN and infinity both fail the test.
        if (!(double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 0 && m <= 60 * 24 * 30))
            r.AddError($"option --soak wants minutes above 0 and at most 43200 (30 days), not '{Q(v)}'");
        return v;
    }

    static string ParseCap(ArgumentResult r)
    {
        if (!Value(r, out string v)) return v;
        // NumberStyles.None takes digits alone, so "+60" and " 60" are refused. Zero is refused
        // even if the list of caps holds it, because on the command line no limit is spelled
        // "unlimited". Quick repeats this test and must stay in step with it.
        if (v != "unlimited" && !(int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n != 0 && Array.IndexOf(PlayerSettings.FpsCaps, n) >= 0))
            r.AddError($"option --fps-cap wants 30, 60, 120, 144 or unlimited, not '{Q(v)}'");
        return v;
    }

    /// <summary>
    /// Parses without a guard because the option's own parser has already accepted the text with
    /// the same number style and culture. Null, for an option not given, stays null.
    /// </summary>
    static int? Int(string? v) => v == null ? null : int.Parse(v, NumberStyles.Integer, CultureInfo.InvariantCulture);

    static string OneOf(ArgumentResult r, params string[] allowed)
    {
        if (!Value(r, out string v)) return v;
        // The last choice is joined with "or": on, off, flaky reads "on, off or flaky". The list
        // must hold at least one value, or the index from its end fails.
        if (Array.IndexOf(allowed, v) < 0)
            r.AddError($"option {((OptionResult)r.Parent!).Option.Name} wants {string.Join(", ", allowed[..^1])} or {allowed[^1]}, not '{Q(v)}'");
        return v;
    }

    /// <summary>
    /// Built on first use only, so a command line that Quick can read never pays for it.
    /// </summary>
    static readonly Lazy<Options> Parser = new(() => new Options());

    /// <summary>The generated help text.</summary>
    public static string Usage
    {
        get
        {
            var o = Parser.Value;
            var result = o.Root.Parse(["--help"], new ParserConfiguration { ResponseFileTokenReplacer = null });
            var text = new StringWriter();
            result.Invoke(new InvocationConfiguration { Output = text, Error = text });
            // The library names the program after the running executable; the swap makes the usage
            // line read "farshot" however it was started.
            return text.ToString().TrimEnd().Replace(AppName() + " ", "farshot ", StringComparison.Ordinal);
        }
    }

    static string AppName() => Parser.Value.Root.Name;

    /// <summary>
    /// Throws Error for bad arguments. Help and version come back before any other option is read
    /// or checked, so "--mission 99 --help" gives help and no error.
    /// </summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        // the names the program knows are options; "--x-" ones are for trying things and pass through
        var given = new List<string>();
        foreach (var a in args)
        {
            if (a.StartsWith("--x-", StringComparison.Ordinal)) c.Extra.Add(a);
            else given.Add(a);
        }
        // This looks for the exact text anywhere in the list, even where another option's value
        // would stand. Help wins over version when both are given.
        if (given.Contains("--help") || given.Contains("-h") || given.Contains("-?")) { c.Help = true; return c; }
        if (given.Contains("--version")) { c.Version = true; return c; }
        // Quick may have set some properties before it returns false. Handing the same object on
        // is sound only because Full assigns every property that Quick can set; an option added to
        // Quick must be assigned in Full as well.
        if (Quick(given, c)) { c.Check(); return c; }
        return Full(given, c);
    }

    /// <summary>The full parser's reading of the arguments, for the tests that hold the quick path to it.</summary>
    internal static CommandLine ParseFully(string[] args)
    {
        // Splits off the "--x-" arguments as Parse does, but does not look for help or version.
        var c = new CommandLine();
        var given = new List<string>();
        foreach (var a in args) { if (a.StartsWith("--x-", StringComparison.Ordinal)) c.Extra.Add(a); else given.Add(a); }
        return Full(given, c);
    }

    /// <summary>The quick path alone: null where it leaves the arguments to the full parser.</summary>
    internal static CommandLine? ParseQuickly(string[] args)
    {
        var c = new CommandLine();
        var given = new List<string>();
        foreach (var a in args) { if (a.StartsWith("--x-", StringComparison.Ordinal)) c.Extra.Add(a); else given.Add(a); }
        if (!Quick(given, c)) return null;
        // Check can still throw Error here, so null means only that Quick declined the arguments,
        // not that they clash.
        c.Check();
        return c;
    }

    /// <summary>
    /// The usual command lines (known options, each once, as `--opt value` or `--opt=value`, with values their own
    /// parsers take) read without building the parser, whose making and first parse were most of the program's start
    /// before the window. Anything else (help, errors, a value starting with '-') goes to the full parser, so its
    /// messages are the only ones.
    /// </summary>
    static bool Quick(List<string> given, CommandLine c)
    {
        // Holds names without their values, so "--seed=1 --seed 2" is found as a repeat and left
        // to the full parser to report.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < given.Count; i++)
        {
            string a = given[i], name = a;
            string? v = null;
            int eq = a.IndexOf('=');
            // Splits at the first equals sign only, so "--data-dir=a=b" gives the value "a=b".
            if (eq > 0) { name = a[..eq]; v = a[(eq + 1)..]; }
            if (!seen.Add(name)) return false;
            if (name is "--headless" or "--fullscreen")
            {
                // A switch with a value joined on, such as "--headless=true", is left to the full
                // parser.
                if (v != null) return false;
                if (name == "--headless") c.Headless = true; else c.Fullscreen = true;
                continue;
            }
            if (v == null)
            {
                if (i + 1 >= given.Count) return false;
                // Steps the loop's own index past the value, so it is not read again as an option.
                v = given[++i];
            }
            // Stricter than Value, which refuses only "--": "--seed -5" is valid, but it takes the
            // full parser to say so.
            if (string.IsNullOrWhiteSpace(v) || v.StartsWith('-')) return false;
            switch (name)
            {
                case "--scene": c.Scene = v; break;
                case "--data-dir": c.DataDir = v; break;
                case "--screenshot": c.Screenshot = v; break;
                // The limits in these cases repeat those given to Whole in Options.
                case "--mission": if (!QuickWhole(v, 1, 10, out int mission)) return false; c.Mission = mission; break;
                case "--frames": if (!QuickWhole(v, 1, int.MaxValue, out int frames)) return false; c.Frames = frames; break;
                case "--seed": if (!QuickWhole(v, int.MinValue, int.MaxValue, out int seed)) return false; c.Seed = seed; break;
                case "--at-frame": if (!QuickWhole(v, 1, int.MaxValue, out int at)) return false; c.AtFrame = at; break;
                case "--width": if (!QuickWhole(v, 160, 16384, out int width)) return false; c.Width = width; break;
                case "--height": if (!QuickWhole(v, 120, 16384, out int height)) return false; c.Height = height; break;
                case "--fps-cap":
                    // Stored as 0, the same as Full does, since null already means no cap was
                    // given.
                    if (v == "unlimited") { c.FpsCap = 0; break; }
                    if (!(int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int cap) && cap != 0 && Array.IndexOf(PlayerSettings.FpsCaps, cap) >= 0)) return false;
                    c.FpsCap = cap;
                    break;
                case "--ads": if (v is not ("on" or "off" or "flaky")) return false; c.Ads = v; break;
                // Reached by unknown names and stray arguments, and by known options with no case
                // here, such as --frame-time and --soak. One of them sends the whole command line
                // to the full parser.
                default: return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Same number style and culture as Whole, so both paths agree on text such as "+5" or " 5 ".
    /// </summary>
    static bool QuickWhole(string v, int min, int max, out int n) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out n) && n >= min && n <= max;

    static CommandLine Full(List<string> given, CommandLine c)
    {
        var o = Parser.Value;
        var r = o.Root.Parse(given, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Unmatched arguments are reported before other errors, so a mistyped option name is shown
        // as that and not as some error it led to. The first one throws, so the user sees one
        // message at a time.
        foreach (var t in r.UnmatchedTokens)
            throw new Error(t.StartsWith('-') ? $"unknown option {Q(t)} (see --help)" : $"unexpected argument '{Q(t)}' (see --help)");
        if (r.Errors.Count > 0) throw new Error(Explain(r.Errors[0]));

        // From here on the arguments have passed their parsers, so the conversions below can parse
        // directly. Each property is assigned whether given or not, which wipes out whatever a
        // failed Quick left behind.
        c.Headless = r.GetValue(o.Headless);
        c.Scene = r.GetValue(o.Scene);
        c.Mission = Int(r.GetValue(o.Mission));
        c.Frames = Int(r.GetValue(o.Frames));
        // The defaults for seed, frame time and ads are repeated in Full because the assignments
        // overwrite the property initialisers; change them in both places.
        c.Seed = Int(r.GetValue(o.Seed)) ?? 1;
        c.DataDir = r.GetValue(o.DataDir);
        c.FrameTime = r.GetValue(o.FrameTime) is string ft ? float.Parse(ft, NumberStyles.Float, CultureInfo.InvariantCulture) : 1f / 60f;
        c.Screenshot = r.GetValue(o.Screenshot);
        c.AtFrame = Int(r.GetValue(o.AtFrame));
        c.Width = Int(r.GetValue(o.Width));
        c.Height = Int(r.GetValue(o.Height));
        c.Fullscreen = r.GetValue(o.Fullscreen);
        // Three outcomes: no option gives null, "unlimited" gives 0, and "60" gives 60.
        c.FpsCap = r.GetValue(o.FpsCap) is string cap ? cap == "unlimited" ? 0 : Int(cap) : null;
        c.Ads = r.GetValue(o.Ads) ?? "on";
        c.Soak = r.GetValue(o.Soak) is string soak ? double.Parse(soak, NumberStyles.Float, CultureInfo.InvariantCulture) : null;
        c.Autoplay = r.GetValue(o.Autoplay);
        c.Check();
        return c;
    }

    /// <summary>
    /// Picks the user's message for the first parse error. The error may hang on the option or on
    /// its argument, so the option is looked for in both places.
    /// </summary>
    static string Explain(ParseError e)
    {
        // an option with no value: say so plainly rather than in the parser's words
        var option = e.SymbolResult as OptionResult ?? (e.SymbolResult as ArgumentResult)?.Parent as OptionResult;
        // Repeats are tested first, so an option given twice without values is reported as a
        // repeat, not as a missing value.
        if (option is { IdentifierTokenCount: > 1 }) return $"option {option.Option.Name} is given {option.IdentifierTokenCount} times; give it once";
        // The minimum count keeps switches out, since they are complete without a value.
        if (option != null && option.Tokens.Count == 0 && option.Option.Arity.MinimumNumberOfValues > 0)
            return $"option {option.Option.Name} needs a value";
        // Anything else keeps the parser's wording, which includes the messages added by the
        // checks above, trimmed to its first line and cut to 200 characters.
        return BoundedFile.Cut(e.Message.Split('\n')[0].Trim(), 200);
    }

    /// <summary>Options that make no sense together.</summary>
    void Check()
    {
        // The first rule broken is the one reported, so the order of these tests decides which
        // message a user with several mistakes sees.
        if (AtFrame != null && Screenshot == null) throw new Error("--at-frame names the frame of a --screenshot; give --screenshot FILE too");
        // The last frame itself is allowed: "--frames 100" accepts "--at-frame 100" and refuses
        // 101. Without --frames there is nothing to compare with.
        if (AtFrame is int at && Frames is int f && at > f) throw new Error($"--at-frame {at} is past the run's end (--frames {f})");
        if (Scene != null && Mission != null) throw new Error("--scene and --mission both name where to start; give one");
        if (Headless && Screenshot != null) throw new Error("--screenshot needs a window; leave out --headless");
        if (Headless && Fullscreen) throw new Error("--fullscreen needs a window; leave out --headless");
        // in a window the bot may wait for the mission the player picks; headless, nobody picks one
        if (Autoplay && Mission == null && Headless) throw new Error("--autoplay plays a mission; give --mission N too");
        // These tests come after the general ones, so --soak with both --scene and --mission is
        // told first that those two clash.
        if (Soak != null)
        {
            if (!Headless) throw new Error("--soak runs without a window; add --headless");
            if (Frames != null) throw new Error("--soak runs for its minutes; leave out --frames");
            if (Scene != null || Mission != null) throw new Error("--soak visits every scene; leave out --scene and --mission");
        }
    }

    /// <summary>The data folder: the option, else the system's local application-data folder.</summary>
    public string ResolveDataDir() => !string.IsNullOrEmpty(DataDir) ? Path.GetFullPath(DataDir) : DefaultDataDir();

    /// <summary>The system's local application-data folder (on Linux the XDG data folder) with "farshot" in it.</summary>
    public static string DefaultDataDir()
    {
        // DoNotVerify returns the path even when the folder does not exist yet; the default would
        // give an empty string on a fresh account.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // Used when the system names no such folder: ".local/share" under the user's home takes
        // its place.
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        // Only the path is put together here; the folder is not created.
        return Path.Combine(root, "farshot");
    }
}
