namespace Farshot.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, int Frame);

/// <summary>
/// Plain log lines to a log file (each with its time stamp, rotated at a size) and, for warnings and errors, to
/// standard error; the recent ones stay readable for tests.
/// </summary>
public sealed class Log : IDisposable
{
    const int KeptLines = 20000;
    readonly List<LogLine> _lines = new();
    readonly object _gate = new();
    StreamWriter? _file;
    string? _path;
    readonly Func<int> _frame;

    /// <summary>Copy warnings and errors to standard error (information lines only go to the file).</summary>
    public bool EchoToStandardError { get; set; }
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }
    /// <summary>The file is started afresh past this size; the old ones are kept as .1, .2, ….</summary>
    public long MaxFileBytes { get; set; } = 2 * 1024 * 1024;
    public int KeptFiles { get; set; } = 3;
    public string? FilePath => _path;
    /// <summary>Every line as it is written (under the log's lock, on the writer's thread).</summary>
    public event Action<LogLine>? LineWritten;

    internal Log(Func<int> frame) => _frame = frame;

    /// <summary>A log of no world, for work done before the world exists; <see cref="CopyTo"/> hands its lines on.</summary>
    public static Log Standalone() => new(() => 0);

    /// <summary>Writes these lines into another log, in order.</summary>
    public void CopyTo(Log other)
    {
        foreach (var line in Lines) other.Write(line.Level, line.Text);
    }

    /// <summary>Also write every line to this file (appended). A file that cannot be opened leaves standard error only, with one warning.</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            _path = null;
            try
            {
                if (Directory.Exists(path)) throw new IOException("it is a folder");
                _file = Open(path);
                _path = path;
                if (_file.BaseStream.Length > MaxFileBytes) Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                _path = null;
                WarningCount++;
                string text = $"log file {path} cannot be written ({e.Message}); logging to standard error only";
                _lines.Add(new LogLine(LogLevel.Warning, text, _frame()));
                Console.Error.WriteLine("warning: " + text);
            }
        }
    }

    static StreamWriter Open(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };

    void Rotate()
    {
        _file!.Dispose();
        _file = null;
        string path = _path!;
        try
        {
            File.Delete($"{path}.{KeptFiles}");
            for (int i = KeptFiles - 1; i >= 1; i--)
                if (File.Exists($"{path}.{i}")) File.Move($"{path}.{i}", $"{path}.{i + 1}", true);
            File.Move(path, path + ".1", true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try { _file = Open(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _path = null;
            Console.Error.WriteLine($"warning: log file {path} cannot be written after rotating it ({e.Message}); logging to standard error only");
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        // worker-thread callbacks may log too
        lock (_gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            if (_lines.Count >= KeptLines) _lines.RemoveRange(0, KeptLines / 2);
            int frame = _frame();
            var logged = new LogLine(level, text, frame);
            _lines.Add(logged);
            LineWritten?.Invoke(logged);
            string prefix = level switch { LogLevel.Error => "error: ", LogLevel.Warning => "warning: ", _ => "" };
            if (EchoToStandardError && level != LogLevel.Info) Console.Error.WriteLine(prefix + text);
            if (_file == null) return;
            try
            {
                string stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
                foreach (var line in text.Split('\n'))
                {
                    _file.Write(stamp);
                    _file.Write(" #");
                    _file.Write(frame);
                    _file.Write(' ');
                    _file.Write(prefix);
                    _file.WriteLine(line.TrimEnd('\r'));
                }
                if (_file.BaseStream.Length > MaxFileBytes) Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a full disk must not take the game down with it
                _file?.Dispose();
                _file = null;
                Console.Error.WriteLine($"warning: log file {_path} stopped taking lines ({e.Message}); logging to standard error only");
                _path = null;
            }
        }
    }

    /// <summary>A copy of the kept lines.</summary>
    public List<LogLine> Lines { get { lock (_gate) return new List<LogLine>(_lines); } }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_gate)
        {
            foreach (var l in _lines)
                if ((level == null || l.Level == level) && l.Text.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public int Count(string text, LogLevel? level = null)
    {
        int n = 0;
        lock (_gate)
        {
            foreach (var l in _lines)
                if ((level == null || l.Level == level) && l.Text.Contains(text, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}
