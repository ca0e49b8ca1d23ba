using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ironyard.Backend.Raylib.Audio;

/// <summary>
/// Keeps the ALSA library quiet while the audio device is looked for. On a machine without a sound card
/// the probe makes ALSA print some forty lines of configuration errors on standard error before raylib
/// reports, in one line, that there is no device. Only ALSA's own messages are muted, and only for the
/// probe: which device is found, and every message after it, stay as they were.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    private const string Library = "libasound.so.2";

    /// <summary>Runs <paramref name="probe"/> with ALSA's messages muted, where the library exists.</summary>
    public static void Muted(Action probe)
    {
        bool muted = TrySetHandler(&Ignore);
        try
        {
            probe();
        }
        finally
        {
            // A null handler puts ALSA's default (printing to standard error) back.
            if (muted) TrySetHandler(null);
        }
    }

    private static bool TrySetHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return SetErrorHandler(handler) == 0;
        }
        catch (DllNotFoundException)
        {
            return false; // no ALSA here, so nothing to mute
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    // ALSA calls this as a printf-style function; the arguments after the format are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
