using System.Runtime.InteropServices;

namespace Farshot.Bench;

/// <summary>
/// What a frame cost beyond its wall time, read from the kernel without allocating: CPU of the calling thread and of the
/// whole process, and for the calling thread and the rasteriser threads (llvmpipe's, one per core unless LP_NUM_THREADS
/// says otherwise) the time they ran and the time they stood ready to run while other work had the cores.
/// </summary>
public sealed unsafe partial class FrameProbe : IDisposable
{
    public struct Sample
    {
        public double MainCpuMs, ProcessCpuMs, MainWaitMs, RasterCpuMs, RasterWaitMs, RasterWaitMaxMs;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
    [LibraryImport("libc", EntryPoint = "pread")]
    private static partial nint PRead(int fd, byte* buf, nint count, long offset);
    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, long* ts);

    const int ProcessCpuClock = 2, ThreadCpuClock = 3;

    readonly int _main = -1;
    readonly int[] _raster;
    readonly long[] _rasterRun, _rasterWait;
    long _mainRun, _mainWait, _mainCpu, _procCpu;

    /// <summary>Rasteriser threads found in this process when the probe was made.</summary>
    public int RasterThreads => _raster.Length;
    /// <summary>False where the kernel keeps no scheduler statistics: the waiting times then read zero.</summary>
    public bool HasSchedulerStats => _main >= 0;

    /// <summary>Made on the thread that draws: that thread is the one watched as the main thread.</summary>
    public FrameProbe()
    {
        _main = Open("/proc/thread-self/schedstat", 0);
        var fds = new List<int>();
        try
        {
            foreach (var dir in Directory.GetDirectories("/proc/self/task"))
            {
                string comm;
                try { comm = File.ReadAllText(Path.Combine(dir, "comm")).Trim(); }
                catch (IOException) { continue; }
                if (!comm.StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                int fd = Open(Path.Combine(dir, "schedstat"), 0);
                if (fd >= 0) fds.Add(fd);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _raster = fds.ToArray();
        _rasterRun = new long[_raster.Length];
        _rasterWait = new long[_raster.Length];
        Mark();
    }

    /// <summary>Starts a frame.</summary>
    public void Mark() => Read(out _, true);

    /// <summary>What the frame since the last mark cost; starts the next one.</summary>
    public Sample Take() { Read(out var s, false); return s; }

    void Read(out Sample s, bool markOnly)
    {
        s = default;
        long cpu = Clock(ThreadCpuClock), proc = Clock(ProcessCpuClock);
        if (!markOnly) { s.MainCpuMs = (cpu - _mainCpu) / 1e6; s.ProcessCpuMs = (proc - _procCpu) / 1e6; }
        _mainCpu = cpu; _procCpu = proc;
        if (_main >= 0 && SchedStat(_main, out long run, out long wait))
        {
            if (!markOnly) s.MainWaitMs = (wait - _mainWait) / 1e6;
            _mainRun = run; _mainWait = wait;
        }
        for (int i = 0; i < _raster.Length; i++)
        {
            if (!SchedStat(_raster[i], out long tr, out long tw)) continue;
            if (!markOnly)
            {
                double w = (tw - _rasterWait[i]) / 1e6;
                s.RasterCpuMs += (tr - _rasterRun[i]) / 1e6;
                s.RasterWaitMs += w;
                s.RasterWaitMaxMs = Math.Max(s.RasterWaitMaxMs, w);
            }
            _rasterRun[i] = tr; _rasterWait[i] = tw;
        }
    }

    static long Clock(int id)
    {
        long* ts = stackalloc long[2];
        return ClockGetTime(id, ts) == 0 ? ts[0] * 1_000_000_000L + ts[1] : 0;
    }

    /// <summary>The first two numbers of a schedstat line: nanoseconds run, nanoseconds waited on a run queue.</summary>
    static bool SchedStat(int fd, out long run, out long wait)
    {
        run = wait = 0;
        byte* buf = stackalloc byte[96];
        nint n = PRead(fd, buf, 96, 0);
        if (n <= 0) return false;
        int i = 0;
        run = Number(buf, (int)n, ref i);
        wait = Number(buf, (int)n, ref i);
        return true;
    }

    static long Number(byte* b, int n, ref int i)
    {
        while (i < n && (b[i] < '0' || b[i] > '9')) i++;
        long v = 0;
        while (i < n && b[i] >= '0' && b[i] <= '9') v = v * 10 + (b[i++] - '0');
        return v;
    }

    public void Dispose()
    {
        if (_main >= 0) Close(_main);
        foreach (int fd in _raster) Close(fd);
    }
}
