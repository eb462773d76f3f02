using System.Globalization;

namespace Rackside.Desktop;

/// <summary>
/// `--report-memory`: after the run, one line with the process's peak and current resident memory, the managed
/// heap, and the bytes this thread allocated per frame over the steady second half of the frames (whole frames and
/// the drawing alone), so memory and allocation can be compared between builds and rack counts.
/// </summary>
public sealed class MemoryReport
{
    private readonly int _firstSteadyFrame;
    private long _frameStart, _drawStart;
    private long _frameBytes, _drawBytes;
    private int _steadyFrames, _allocatingFrames;

    /// <param name="frames">Frames the run will last (null: until the window closes, steady after 300).</param>
    public MemoryReport(int? frames) => _firstSteadyFrame = frames is { } n ? n / 2 : 300;

    public bool Steady(int frame) => frame >= _firstSteadyFrame;

    public void BeginFrame(int frame)
    {
        if (Steady(frame)) _frameStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void BeginDraw(int frame)
    {
        if (Steady(frame)) _drawStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndDraw(int frame)
    {
        if (Steady(frame)) _drawBytes += GC.GetAllocatedBytesForCurrentThread() - _drawStart;
    }

    public void EndFrame(int frame)
    {
        if (!Steady(frame)) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _frameStart;
        _frameBytes += bytes;
        _steadyFrames++;
        if (bytes > 0) _allocatingFrames++;
    }

    public string Line(string what)
    {
        var info = GC.GetGCMemoryInfo();
        var (peak, resident) = ResidentMegabytes();
        return string.Format(CultureInfo.InvariantCulture,
            "memory: {0}: peak resident (VmHWM) {1:0} MB, resident now {2:0} MB, managed heap {3:0.0} MB (committed {4:0.0} MB); over {5} steady frames this thread allocated {6} B ({7:0.0} per frame, {8} frames allocating), the drawing {9} B ({10:0.0} per frame)",
            what, peak, resident, GC.GetTotalMemory(false) / 1048576.0, info.TotalCommittedBytes / 1048576.0,
            _steadyFrames, _frameBytes, _frameBytes / (double)Math.Max(1, _steadyFrames), _allocatingFrames,
            _drawBytes, _drawBytes / (double)Math.Max(1, _steadyFrames));
    }

    /// <summary>VmHWM and VmRSS in MB from /proc; NaN where the system has no /proc.</summary>
    public static (double Peak, double Resident) ResidentMegabytes()
    {
        double peak = double.NaN, resident = double.NaN;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line) / 1024.0;
                else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) resident = Kilobytes(line) / 1024.0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return (peak, resident);
    }

    private static long Kilobytes(string line)
    {
        var value = line.AsSpan(line.IndexOf(':') + 1).Trim();
        if (value.EndsWith("kB", StringComparison.Ordinal)) value = value[..^2].Trim();
        return long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) ? kb : 0;
    }
}
