/*
 * Times the design room's painting tools and the loading of saved designs, and prints one console
 * line per figure. Run builds a headless garment, finds the point a ray hits on it, and hands each
 * tool as a delegate to Measure, which clears the shared texture, runs the tool and averages time
 * and bytes. That host is then disposed, and LoadDesigns works with hosts of its own on a
 * temporary folder that it fills first and deletes last. Order matters there: the cold load has to
 * come before the warm ones.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rackside.Engine;
using Rackside.Engine.Rendering;
using Rackside.Game;

namespace Rackside.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Rackside.Bench -- paint [rounds]`: what the design room's tools cost on the
/// tee's 1024 × 512 texture, headless: one brush dab at the starting size, a dragged stroke segment (the pointer moving
/// 2 cm in a frame), a picture stamp and a word stamp at their starting sizes, the texture as PNG for saving. Times are
/// per operation after warm-up rounds; the texture is cleared between rounds so every dab paints.
/// </summary>
public static class PaintBench
{
    /// <summary>
    /// The tools run the full number of rounds, PNG encoding a twentieth and design loading a
    /// fortieth, with a floor of 3 for the last two. 200 gives 200, 10 and 5; 40 gives 40, 3 and 3.
    /// </summary>
    public static void Run(int rounds)
    {
        Log.WriteToStandardError = false;
        using var host = RacksideGame.StartHeadless("", 1, null);
        var garment = Resources.Spawn(TemplatePaths.DesignGarmentsFolder + CustomizationTemplates.ShirtGarment)!;
        host.Step();
        var paint = garment.GetComponentInChildren<PaintableTexture>()!;
        paint.Setup();
        // Starts 1 m from the garment's position on the negative Z side and points along +Z. A
        // miss throws, because each tool below needs a hit to paint at.
        var front = new Ray(garment.transform.position + new Vector3(0, 0, -1f), Vector3.UnitZ);
        if (!paint.Raycast(front, out var hit)) throw new InvalidOperationException("the ray missed the tee");
        // A copy of the hit with the point shifted 2 cm along X; its other members stay those of
        // the first hit.
        var moved = hit with { point = hit.point + new Vector3(0.02f, 0, 0) };
        var brush = garment.AddComponent<PaintBrush>();
        brush.metresPerUnit = CustomizationTemplates.BrushMetresPerUnit;
        var stamp = garment.AddComponent<DecalStamp>();
        stamp.metresPerUnit = CustomizationTemplates.StampMetresPerUnit;
        stamp.image = DesignArt.Stamp("Star");
        var word = garment.AddComponent<DecalStamp>();
        word.metresPerUnit = CustomizationTemplates.TextMetresPerUnit;
        word.radius = 1.5f;
        word.image = DesignArt.TextImage("Rackside", Color.black);

        Measure("brush dab (radius 0.2 = 3 cm)", rounds, paint, () => brush.Apply(paint, hit, true));
        // Both calls are inside the timed delegate, so the figure is a first dab plus the one 2 cm
        // further on. The line above gives the first part for comparison.
        Measure("stroke segment (2 cm in a frame)", rounds, paint, () =>
        {
            brush.Apply(paint, hit, true);
            brush.Apply(paint, moved, false);
        });
        Measure("picture stamp (radius 0.5 = 16 cm wide)", rounds, paint, () => stamp.Apply(paint, hit, true));
        Measure("word stamp (radius 1.5 = 24 cm wide)", rounds, paint, () => word.Apply(paint, hit, true));
        // Measure clears before each call, so what gets encoded is the cleared texture.
        Measure("texture as PNG", Math.Max(3, rounds / 20), paint, () => paint.EncodePng());
        if (host.LoggedErrors.Count > 0) Console.WriteLine("ERRORS: " + string.Join(" | ", host.LoggedErrors));
        // Comes after LoggedErrors has been read and before LoadDesigns starts its own hosts; the
        // using declaration still covers a throw further up.
        host.Dispose();
        LoadDesigns(Math.Max(3, rounds / 40));
    }

    /// <summary>A shop start with thirty saved designs: the loader reading them and putting them on sale.</summary>
    private static void LoadDesigns(int rounds)
    {
        // The process id keeps two runs at the same time out of each other's folder.
        string data = Path.Combine(Path.GetTempPath(), "rackside-paint-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using (var host = RacksideGame.StartHeadless(data, 1, null))
            {
                string icons = Path.Combine(data, DesignFiles.IconsFolderName), mats = Path.Combine(data, DesignFiles.MaterialsFolderName);
                Directory.CreateDirectory(icons);
                Directory.CreateDirectory(mats);
                var tex = new Texture2D(DesignArt.TextureWidth, DesignArt.TextureHeight);
                tex.Fill(new Color(0.3f, 0.5f, 0.8f));
                for (int i = 0; i < OutfitData.Count; i++)
                {
                    string name = DesignFiles.MaterialName("Shirt", i);
                    Rackside.Engine.Serialization.Png.Save(Path.Combine(mats, name + ".png"), tex);
                    var list = new MaterialList();
                    // The JSON stores the path of the PNG saved just above, so the folder has to
                    // stay in place until the last load is done.
                    list.materials.Add(new MaterialData { shaderName = "Standard", texturePath = Path.Combine(mats, name + ".png"), materialName = name });
                    File.WriteAllText(Path.Combine(mats, name + DesignFiles.MaterialsSuffix), Rackside.Engine.Serialization.Json.Serialize(list));
                    Rackside.Engine.Serialization.Png.Save(Path.Combine(icons, name + ".png"), DesignArt.IconFromTexture(tex, 61, 77));
                }
            }
            double cold, warm = 0;
            // Timed once and not averaged: after this load the process is no longer in the cold
            // state.
            using (var host = RacksideGame.StartHeadless(data, 1, null))
            {
                // The first shop of a run: nothing read yet.
                var clock = Stopwatch.StartNew();
                new GameObject("BenchDesignData").AddComponent<LoadCustomDesignData>();
                cold = clock.Elapsed.TotalMilliseconds;
            }
            for (int r = 0; r < rounds; r++)
            {
                // Each round gets a new host, with the scene loaded and stepped before the clock
                // starts, so warm sums only the time spent adding the loader.
                using var host = RacksideGame.StartHeadless(data, 1, null);
                host.LoadScene(GameScenes.Gameplay);
                host.Step();
                // The next day's shop, or a reload after a save: the textures are known.
                var clock = Stopwatch.StartNew();
                new GameObject("BenchDesignData").AddComponent<LoadCustomDesignData>();
                warm += clock.Elapsed.TotalMilliseconds;
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-44} {1,8:0.0} ms", "30 designs read and put on sale, first shop", cold));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-44} {1,8:0.0} ms", "the same, next day's shop", warm / rounds));
        }
        finally
        {
            // Runs on a throw as well, so a failed run does not leave its designs behind.
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Measure(string what, int rounds, PaintableTexture paint, Action op)
    {
        // Five uncounted runs keep first-call costs such as JIT compilation out of the average.
        for (int i = 0; i < 5; i++)
        {
            paint.Clear();
            op();
        }
        double total = 0;
        long bytes = 0;
        for (int i = 0; i < rounds; i++)
        {
            // Clearing stays outside both the clock and the byte count.
            paint.Clear();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            op();
            total += clock.Elapsed.TotalMilliseconds;
            // The counter covers the current thread only; what op allocates on other threads does
            // not show.
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-44} {1,8:0.000} ms {2,10:0} B", what, total / rounds, bytes / (double)rounds));
    }
}
