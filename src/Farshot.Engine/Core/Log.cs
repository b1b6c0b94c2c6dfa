namespace Farshot.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, int Frame);

/// <summary>Plain log lines to standard error and a log file; the recent ones stay readable for tests.</summary>
public sealed class Log : IDisposable
{
    const int KeptLines = 20000;
    readonly List<LogLine> _lines = new();
    readonly object _gate = new();
    StreamWriter? _file;
    readonly Func<int> _frame;

    public bool EchoToStandardError { get; set; }
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    internal Log(Func<int> frame) => _frame = frame;

    /// <summary>Also write every line to this file (appended).</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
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
            _lines.Add(new LogLine(level, text, _frame()));
            string prefix = level switch { LogLevel.Error => "error: ", LogLevel.Warning => "warning: ", _ => "" };
            if (EchoToStandardError) Console.Error.WriteLine(prefix + text);
            _file?.WriteLine(prefix + text);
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
