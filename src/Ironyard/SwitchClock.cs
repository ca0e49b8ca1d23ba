namespace Ironyard;

/// <summary>
/// Scene switch timing, printed when IRONYARD_SWITCH_TIMING is set (run uncapped, IRONYARD_UNCAPPED=1,
/// so a frame's time is its work): for every scene that ends, its frame count, its first frame (the
/// take-over, which builds it) and its longest frame. A switch is the loading scene's frames and the
/// next scene's first ones.
/// </summary>
public static class SwitchClock
{
    private static readonly bool Enabled = Environment.GetEnvironmentVariable("IRONYARD_SWITCH_TIMING") == "1";
    private static string scene = "";
    private static int frames;
    private static double first, longest;
    private static int longestAt;

    public static void AfterFrame(string activeScene, double ms)
    {
        if (!Enabled) return;
        if (activeScene != scene)
        {
            Report();
            (scene, frames, first, longest, longestAt) = (activeScene, 0, ms, 0, 0);
        }
        if (ms > longest) (longest, longestAt) = (ms, frames);
        frames++;
    }

    /// <summary>The scene now running, as far as it got (called when the game ends).</summary>
    public static void Report()
    {
        if (!Enabled || frames == 0) return;
        Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"switch: scene {scene}: {frames} frames, take-over frame {first:0.0} ms, longest {longest:0.0} ms (frame {longestAt})"));
    }
}
