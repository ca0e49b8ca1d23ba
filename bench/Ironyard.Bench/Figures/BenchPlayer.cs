using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ironyard.Engine.Platform;
using Ironyard.Testing;

namespace Ironyard.Bench.Figures;

/// <summary>
/// The game in this process as a lock-step game for <see cref="AimingPlayer"/>: the player's taps, presses,
/// moves and releases go to the bench's finger, waits run the game's frames (each one timed), and the
/// state is read from the same dump the executable writes. The player thus aims by dragging and the gun's
/// own trigger fires; nothing reaches into the fight.
/// </summary>
public sealed class BenchPlayer(GameHost host, bool timed = true) : ILockStep
{
    private readonly List<double> total = new(), logic = new();
    private Vector2 finger = new(540, 960);
    private bool down;

    public IReadOnlyList<double> Total => total;
    public IReadOnlyList<double> Logic => logic;

    /// <summary>Where each timed frame's time went and what it drew (in a window only).</summary>
    public FrameSplit Split { get; } = new();

    /// <summary>Called after each timed frame with its number (from 0), to take a screenshot now and then.</summary>
    public Action<int>? AfterFrame { get; init; }

    public void Send(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || !parts[0].StartsWith('+')) throw new FormatException($"the bench plays relative lines only: {line}");
        Run(double.Parse(parts[0][1..], CultureInfo.InvariantCulture));
        switch (parts[1])
        {
            case "tap":
                var at = parts[2].StartsWith('@') ? host.Centre(parts[2][1..]) : Point(parts, 2);
                host.Press(at);
                host.Release(at);
                finger = at;
                down = false;
                break;
            case "press":
                if (parts.Length > 2) finger = Point(parts, 2);
                host.Press(finger);
                down = true;
                break;
            case "move":
                finger = Point(parts, 2);
                if (down) host.Press(finger);
                break;
            case "release":
                host.Release(finger);
                down = false;
                break;
            case "dump":
                break;
            default:
                throw new FormatException($"the bench does not play '{parts[1]}'");
        }
    }

    public JsonElement? After(double seconds)
    {
        Send("+" + seconds.ToString("0.####", CultureInfo.InvariantCulture) + " dump -");
        return JsonDocument.Parse(Ironyard.Dump.Write(host.Runtime)).RootElement.Clone();
    }

    private static Vector2 Point(string[] parts, int at) =>
        new(float.Parse(parts[at], CultureInfo.InvariantCulture), Ironyard.Engine.Rendering.RenderFrame.CanvasHeight - float.Parse(parts[at + 1], CultureInfo.InvariantCulture));

    /// <summary>Runs the frames of <paramref name="seconds"/> of play, timing each: its logic, then drawing it when there is a window.</summary>
    private void Run(double seconds)
    {
        for (int i = 0, n = (int)Math.Round(seconds / GameHost.Step); i < n; i++)
        {
            long start = Stopwatch.GetTimestamp();
            if (timed) Split.Begin();
            host.Runtime.RunFrame(GameHost.Step);
            double ran = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (timed && host.Runtime.Backend is not NullBackend) Split.Render(host.Runtime, host.LastFrame, start);
            else if (host.Runtime.Backend is not NullBackend) host.Runtime.Render(host.LastFrame);
            if (!timed) continue;
            logic.Add(ran);
            total.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            AfterFrame?.Invoke(total.Count - 1);
        }
    }
}
