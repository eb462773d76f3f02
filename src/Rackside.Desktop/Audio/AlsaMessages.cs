using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Rackside.Desktop.Audio;

/// <summary>
/// On Linux the sound library underneath Raylib asks ALSA for a device, and ALSA prints a screenful of
/// configuration errors when there is no sound card. Those say nothing the game's own one-line warning does not,
/// so ALSA's error printer is replaced with one that stays quiet. Elsewhere, or without ALSA, nothing changes.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool _done;

    public static void Silence()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set;
        setHandler(&Ignore);
    }

    // ALSA's handler takes printf-style arguments after these five; the caller cleans up, so they may be ignored.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint fmt)
    {
    }
}
