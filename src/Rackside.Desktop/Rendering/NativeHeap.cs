using System.Runtime.InteropServices;

namespace Rackside.Desktop.Rendering;

/// <summary>
/// The C heap's freed pages, handed back to the system. The fonts rasterise on worker threads, and glibc keeps each
/// thread's freed atlases and mip chains in that thread's arena instead of returning them: some 35 MB that the
/// process would go on holding for the whole game.
/// </summary>
internal static partial class NativeHeap
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    public static void GiveBackFreedPages()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) keeps no per-thread arenas to trim.
        }
    }
}
