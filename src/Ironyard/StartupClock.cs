using System.Diagnostics;
using Ironyard.Engine;

namespace Ironyard;

/// <summary>
/// Start-up timing: printed when IRONYARD_STARTUP_TIMING is set, for the start-up benchmark. Until the
/// first frame is shown the steps are only noted (a clock read each); the console, the process's start
/// time and the time zone are touched after that frame, so measuring does not slow what it measures.
/// </summary>
public static class StartupClock
{
    private static readonly bool Enabled = Environment.GetEnvironmentVariable("IRONYARD_STARTUP_TIMING") == "1";
    // Plain arrays: a generic list of tuples would be compiled on first use, inside the time measured.
    private static readonly string[] steps = new string[16];
    private static readonly long[] stamps = new long[16];
    private static int noted;
    private static bool firstFrameShown;

    /// <summary>A step of start-up, to split the time to the first frame.</summary>
    public static void Mark(string step)
    {
        if (!Enabled) return;
        long now = Stopwatch.GetTimestamp();
        lock (steps)
        {
            if (noted == steps.Length) Print();
            (steps[noted], stamps[noted]) = (step, now);
            noted++;
        }
        if (firstFrameShown) Print();
    }

    public static void MarkGameStarted() => Mark("game built");

    public static void MarkFirstFrame(string scene)
    {
        Mark($"first frame of {scene}");
        firstFrameShown = true;
        if (Enabled) Print();
    }

    private static void Print()
    {
        lock (steps)
        {
            TimeSpan sinceStart = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
            long now = Stopwatch.GetTimestamp();
            for (int i = 0; i < noted; i++)
                Console.Error.WriteLine($"startup: {steps[i]} {(sinceStart - Stopwatch.GetElapsedTime(stamps[i], now)).TotalMilliseconds:0} ms");
            noted = 0;
        }
    }

    private static bool boardShown, boardTakesPointer;

    /// <summary>After each frame: the board's first frame, and the first frame of the board in which its play
    /// button would take a press (the board is built and nothing lies over it).</summary>
    public static void WatchBoard(Runtime runtime)
    {
        if (!Enabled || boardTakesPointer || runtime.ActiveSceneName != Ironyard.Game.Core.SceneNames.Merge) return;
        if (!boardShown)
        {
            boardShown = true;
            Mark("first frame of Merge");
        }
        if (!BoardTakesPointer(runtime)) return;
        boardTakesPointer = true;
        Mark("first interactive frame of Merge");
    }

    /// <summary>Whether a press on the centre of the board's play button reaches that button.</summary>
    public static bool BoardTakesPointer(Runtime runtime)
    {
        if (runtime.Find("PlayButton")?.Transform is not RectTransform button) return false;
        var hit = runtime.Pointer.Raycast(button.CanvasRect.Center)?.Transform;
        for (var t = hit; t != null; t = t.Parent)
            if (t == button) return true;
        return false;
    }
}
