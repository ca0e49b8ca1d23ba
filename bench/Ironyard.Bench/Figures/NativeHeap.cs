using System.Runtime.InteropServices;

namespace Ironyard.Bench.Figures;

/// <summary>
/// The C library's allocator as the native side (raylib, the GL driver) sees it: bytes in use, bytes freed
/// but still held in its arenas, and bytes in chunks of their own (mapped separately). Linux glibc only.
/// </summary>
internal static class NativeHeap
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>"in use X MB, free in arenas Y MB, mapped chunks Z MB", or empty where there is no glibc.</summary>
    public static string Describe()
    {
        try
        {
            MallInfo2 m = MallInfo();
            return $"malloc: {Mb(m.UordBlks):0.0} MB in use in arenas, {Mb(m.FordBlks):0.0} MB free in them, {Mb(m.HBlkHd):0.0} MB in {m.HBlks} chunks of their own";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>Gives the arenas' free pages back (an experiment only: what the allocator holds beyond its use).</summary>
    public static void Trim()
    {
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static double Mb(nuint bytes) => bytes / (1024.0 * 1024.0);
}
