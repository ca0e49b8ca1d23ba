using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ironyard.Backend.Raylib.Platform;

/// <summary>
/// Process-wide raylib callbacks: warnings and errors go to standard error, a fatal message ends the process
/// (raylib would carry on in a broken state), and raylib's own file writer is switched off so its built-in
/// F12 screenshot and Ctrl+F12 recording write nothing. The game saves its screenshots through
/// <see cref="RaylibWindow.SaveScreenshot"/>, which does not go through that writer.
/// </summary>
internal static unsafe class RaylibHooks
{
    private static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnLog);
        Raylib_cs.Raylib.SetSaveFileDataCallback(&RefuseFileWrite);
    }

    /// <summary>True for the messages raylib logs when its built-in capture keys find the writer refused.</summary>
    public static bool IsBuiltInCaptureNoise(string message) =>
        message.Contains("screenshot", StringComparison.OrdinalIgnoreCase) ||
        message.Contains("screenrec", StringComparison.OrdinalIgnoreCase);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if ((TraceLogLevel)level == TraceLogLevel.Fatal)
            Environment.FailFast("raylib: " + message);
        if (IsBuiltInCaptureNoise(message)) return;
        Console.Error.WriteLine($"raylib {(TraceLogLevel)level}: {message}");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool RefuseFileWrite(sbyte* fileName, void* data, int size) => false;
}
