using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Rackside.BareWindow;

/// <summary>
/// A bare Raylib-cs window in three modes, for side-by-side comparison with the game:
/// <c>start</c> opens the window, draws one frame and quits; <c>empty</c> times frames that only clear;
/// <c>cubes</c> times frames of 2,000 lit-less <c>DrawCube</c> calls seen by a 3D camera.
/// Each prints one line: the mode, the median and 99th-percentile frame in ms, and the peak resident memory.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var started = Stopwatch.GetTimestamp();
        string mode = args.Length > 0 ? args[0] : "start";
        int width = 1280, height = 720, frames = 600, warmup = 60;
        for (int i = 1; i < args.Length - 1; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--size":
                    var parts = args[++i].Split('x');
                    width = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                    break;
            }
        }
        if (mode is not ("start" or "empty" or "cubes"))
        {
            Console.Error.WriteLine("usage: Rackside.BareWindow start|empty|cubes [--frames N] [--size WxH]");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Bare window");
        Raylib.SetTargetFPS(0);

        if (mode == "start")
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            Raylib.CloseWindow();
            Console.WriteLine($"bare start: first frame {ms:F0} ms after Main, peak {PeakMegabytes():F0} MB");
            return 0;
        }

        var camera = new Camera3D(new Vector3(0, 12, 30), new Vector3(0, 0, 0), Vector3.UnitY, 60, CameraProjection.Perspective);
        var times = new double[frames];
        var cpu0 = Environment.CpuUsage.TotalTime;
        for (int f = -warmup; f < frames; f++)
        {
            if (f == 0) cpu0 = Environment.CpuUsage.TotalTime;
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            if (mode == "cubes")
            {
                Raylib.BeginMode3D(camera);
                // 2,000 cubes in a 50 × 40 grid filling the view, as a shop full of stock would.
                for (int i = 0; i < 2000; i++)
                {
                    var position = new Vector3(i % 50 - 25f, (i / 50) % 4 * 1.2f, i / 200 * -3f);
                    Raylib.DrawCube(position, 0.6f, 0.9f, 0.1f, new Color((byte)(i * 37), (byte)(i * 11), (byte)(i * 5), (byte)255));
                }
                Raylib.EndMode3D();
            }
            Raylib.EndDrawing();
            if (f >= 0)
                times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double cpuMs = (Environment.CpuUsage.TotalTime - cpu0).TotalMilliseconds / frames;
        Raylib.CloseWindow();
        Array.Sort(times);
        double median = times[frames / 2], p99 = times[Math.Min(frames - 1, frames * 99 / 100)];
        Console.WriteLine($"bare {mode}: {width}x{height}, {frames} frames, median {median:F2} ms, p99 {p99:F2} ms, CPU {cpuMs:F1} ms per frame (all threads), peak {PeakMegabytes():F0} MB");
        return 0;
    }

    // VmHWM is the process's peak resident set; where /proc is missing the figure is just left out.
    private static double PeakMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException)
        {
        }
        return double.NaN;
    }
}
