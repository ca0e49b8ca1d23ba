using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Ironyard.Engine;
using Ironyard.Engine.Input;
using Ironyard.Engine.Platform;
using Ironyard.Engine.Rendering;
using Ironyard.Game;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Platform;
using Ironyard.Game.Platform.Ads;
using Ironyard.Testing;

namespace Ironyard.Balance;

/// <summary>
/// One opening of the real game, in this process and headless, from its start to its close: the SQLite
/// save in the profile folder, the simulated ads, every scene from "Splash" on, and a wall clock that
/// starts at the moment the player opens the game and then runs with the game's loop clock. The player's
/// finger is a scripted pointer; the player's eyes are the same dump the executable writes. It is also a
/// lock-step game for <see cref="AimingPlayer"/>, which aims by dragging and lets the gun's trigger fire.
/// </summary>
public sealed class GameOpening : ILockStep, IDisposable
{
    /// <summary>The frame step in a level: the game's own 30 frames a second, as the campaign tier plays.</summary>
    public const float LevelStep = 1f / 30f;

    /// <summary>The frame step on the board: the engine's longest frame (a longer one is capped). The board's
    /// payouts count game seconds, so they pay the same at any step; only its animations run in fewer frames.</summary>
    public const float BoardStep = 0.1f;

    private readonly SqlitePreferenceStore store;
    private readonly ScriptedPointer pointer = new();
    private readonly FakeWallClock wallClock;
    private Vector2 finger = new(540, 960);
    private bool down;

    public GameOpening(string profile, DateTime openedAt, int seed)
    {
        store = SqlitePreferenceStore.Open(profile);
        Prefs.Use(store);
        wallClock = new FakeWallClock(openedAt);
        Runtime = new Runtime(new NullBackend(), wallClock, new SeededRandom(seed));
        wallClock.Follow = () => Runtime.Clock.LoopTime;
        Runtime.Input.Script = pointer;
        AdController.ServiceFactory = rt => new SimulatedAdService(rt, AdMode.Fill);
        IronyardGame.Start(Runtime);
    }

    public Runtime Runtime { get; }

    /// <summary>The game's wall clock now: the moment it was opened plus the loop time since.</summary>
    public DateTime Now => wallClock.Now;

    /// <summary>Seconds since this opening started, on the loop clock (it runs while a video freezes the game).</summary>
    public double Seconds => Runtime.Clock.LoopTime;

    /// <summary>The step the next frames run at.</summary>
    public float Step { get; set; } = BoardStep;

    public void Frame() => Runtime.RunFrame(Step);

    /// <summary>Runs frames for <paramref name="seconds"/> of loop time (at least one frame).</summary>
    public void Run(double seconds)
    {
        for (int i = 0, n = Math.Max(1, (int)Math.Round(seconds / Step)); i < n; i++) Frame();
    }

    /// <summary>What the screen shows, as the executable's dump.</summary>
    public Screen Look() => new(JsonDocument.Parse(Ironyard.Dump.Write(Runtime)).RootElement.Clone());

    /// <summary>A tap at a canvas point given as the dump gives it (origin top-left, y down).</summary>
    public void TapAt(double x, double y)
    {
        var at = Canvas(x, y);
        pointer.Enqueue(at, true);
        pointer.Enqueue(at, false);
        Frame();
        Frame();
    }

    /// <summary>A finger pressed on one point, moved over a few frames to another and lifted there.</summary>
    public void DragBetween((double X, double Y) from, (double X, double Y) to, int moves = 3)
    {
        var a = Canvas(from.X, from.Y);
        var b = Canvas(to.X, to.Y);
        pointer.Enqueue(a, true);
        Frame();
        for (int i = 1; i <= moves; i++)
        {
            pointer.Enqueue(Vector2.Lerp(a, b, i / (float)moves), true);
            Frame();
        }
        pointer.Enqueue(b, false);
        Frame();
        Frame();
    }

    private static Vector2 Canvas(double x, double y) => new((float)x, RenderFrame.CanvasHeight - (float)y);

    // ---- The aiming player's lock step (script lines relative in time, at the level's step) ----------

    public void Send(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || !parts[0].StartsWith('+')) throw new FormatException($"only relative lines are played: {line}");
        Run(double.Parse(parts[0][1..], CultureInfo.InvariantCulture), LevelStep);
        switch (parts[1])
        {
            case "tap":
                var at = parts[2].StartsWith('@') ? CanvasCentreOf(parts[2][1..]) : Canvas(Number(parts[2]), Number(parts[3]));
                pointer.Enqueue(at, true);
                pointer.Enqueue(at, false);
                finger = at;
                down = false;
                break;
            case "press":
                if (parts.Length > 3) finger = Canvas(Number(parts[2]), Number(parts[3]));
                pointer.Enqueue(finger, true);
                down = true;
                break;
            case "move":
                finger = Canvas(Number(parts[2]), Number(parts[3]));
                if (down) pointer.Enqueue(finger, true);
                break;
            case "release":
                pointer.Enqueue(finger, false);
                down = false;
                break;
            case "dump":
                break;
            default:
                throw new FormatException($"the balance lab does not play '{parts[1]}'");
        }
    }

    public JsonElement? After(double seconds)
    {
        Send("+" + seconds.ToString("0.####", CultureInfo.InvariantCulture) + " dump -");
        return JsonDocument.Parse(Ironyard.Dump.Write(Runtime)).RootElement.Clone();
    }

    private void Run(double seconds, float step)
    {
        Step = step;
        for (int i = 0, n = (int)Math.Round(seconds / step); i < n; i++) Frame();
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private Vector2 CanvasCentreOf(string name) =>
        Runtime.Find(name)?.Transform is RectTransform rt ? rt.CanvasRect.Center : throw new InvalidOperationException($"no object named '{name}'");

    /// <summary>Where the named interface object is on the screen (origin top-left, y down), as a script's "@name" finds it.</summary>
    public (double X, double Y)? CentreOf(string name)
    {
        if (Runtime.Find(name) is not { ActiveInHierarchy: true } go || go.Transform is not RectTransform rt) return null;
        var c = rt.CanvasRect.Center;
        return (c.X, RenderFrame.CanvasHeight - c.Y);
    }

    /// <summary>Whether a press at this screen point (origin top-left, y down) reaches the given board slot,
    /// rather than a button or panel drawn over it.</summary>
    /// <remarks>The board's layout holds still for an opening, so a slot once reached is not asked again (a ray
    /// through the interface is the costliest read the lab makes); one covered is asked again, as what
    /// covered it may have been passing.</remarks>
    public bool Reaches((double X, double Y) at, int slot)
    {
        if (reached.Contains(slot)) return true;
        bool found = false;
        for (var t = Runtime.Pointer.Raycast(Canvas(at.X, at.Y))?.Transform; t != null && !found; t = t.Parent)
            if (t.GameObject.GetComponent<Ironyard.Game.Merge.Slot>() is { } s)
            {
                found = s.id == slot;
                break;
            }
        if (found) reached.Add(slot);
        return found;
    }

    private readonly HashSet<int> reached = new();

    /// <summary>Closing the game: every change is already written, so the save is simply closed.</summary>
    public void Dispose() => store.Dispose();
}
