using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gridiron.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library's own error messages off the console. Looking for a device on a machine with none (a CI
/// box, a virtual display), ALSA writes some thirty lines to standard error while the sound library probes its
/// devices; the game's log already says in one line that it runs without sound.
/// </summary>
/// <remarks>
/// The sound library loads ALSA by its name at run time; loading the same library first and giving it a handler that
/// drops the messages quiets every later call, the sound library's included. The library stays loaded for the
/// process. Where ALSA is not installed (or not on Linux), there is nothing to quiet.
/// </remarks>
internal static unsafe class AlsaMessages
{
    /// <summary>Installs the silent handler; true when ALSA was found and took it.</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux()
            || !(NativeLibrary.TryLoad("libasound.so.2", out var alsa) || NativeLibrary.TryLoad("libasound.so", out alsa))
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return false;
        }

        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        return set(&Drop) == 0;
    }

    // ALSA's handler is variadic (file, line, function, error, format, ...); one that reads none of the arguments
    // may take the fixed ones only.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
