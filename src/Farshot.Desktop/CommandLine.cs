using System.Globalization;

namespace Farshot.Desktop;

/// <summary>The program's options. Parse errors carry a one-line message for the user.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public bool Help { get; private set; }
    public string? Scene { get; private set; }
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
    public int? FpsCap { get; private set; }
    public List<string> Extra { get; } = new();

    public const string Usage = """
        usage: farshot [options]
          --headless            run without a window (needs --frames or runs 600 frames)
          --scene N|NAME        start in this scene of the build list
          --mission N           start mission N (1-10)
          --frames F            stop after F frames
          --seed S              seed of the world's random numbers (default 1)
          --data-dir DIR        folder for saved progress, settings and the log
          --frame-time SECONDS  headless frame time (default 1/60)
          --screenshot FILE     write a PNG of the last frame, then stop
          --at-frame F          with --screenshot: the frame to photograph (default: --frames, else 60)
          --width W --height H  window size (default 1280x720, or the saved one)
          --fullscreen          borderless at the monitor's size
          --fps-cap N           at most N frames a second (0: uncapped)
          --ads on|off|flaky    simulated ad networks
          --help                this text
        """;

    public sealed class Error(string message) : Exception(message);

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new Error($"option {a} needs a value");
                return args[++i];
            }
            int Int(string v, int min, int max)
            {
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new Error($"option {a} wants a whole number from {min} to {max}, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--help": case "-h": c.Help = true; break;
                case "--scene": c.Scene = Value(); break;
                case "--mission": c.Mission = Int(Value(), 1, 10); break;
                case "--frames": c.Frames = Int(Value(), 0, int.MaxValue); break;
                case "--seed": c.Seed = Int(Value(), int.MinValue, int.MaxValue); break;
                case "--data-dir": c.DataDir = Value(); break;
                case "--frame-time":
                {
                    string v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float ft) || !(ft > 0f) || ft > 1f)
                        throw new Error($"option --frame-time wants seconds above 0 and at most 1, not '{v}'");
                    c.FrameTime = ft;
                    break;
                }
                case "--screenshot": c.Screenshot = Value(); break;
                case "--at-frame": c.AtFrame = Int(Value(), 1, int.MaxValue); break;
                case "--width": c.Width = Int(Value(), 160, 16384); break;
                case "--height": c.Height = Int(Value(), 120, 16384); break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--fps-cap": c.FpsCap = Int(Value(), 0, 1000); break;
                case "--ads":
                {
                    string v = Value();
                    if (v is not ("on" or "off" or "flaky")) throw new Error($"option --ads wants on, off or flaky, not '{v}'");
                    c.Ads = v;
                    break;
                }
                default:
                    if (a.StartsWith("--x-", StringComparison.Ordinal)) { c.Extra.Add(a); break; }
                    throw new Error($"unknown option {a} (see --help)");
            }
        }
        return c;
    }

    /// <summary>The data folder: the option, else $XDG_DATA_HOME/farshot, else ~/.local/share/farshot.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrEmpty(DataDir)) return Path.GetFullPath(DataDir);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "farshot");
    }
}
