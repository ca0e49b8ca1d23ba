using System.Numerics;
using Ironyard.Engine.Input;
using Ironyard.Engine.Platform;

namespace Ironyard.Engine.Hosting;

/// <summary>
/// The real frame loop with no window: a manual clock, a scripted pointer, a fake wall clock and a
/// seeded random. Tests of the engine and of the game drive scenes through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int seed = 1, DateTime? now = null, string? assetsFolder = null, float frameStep = 1f / 30f)
    {
        Backend = new NullBackend();
        WallClock = new FakeWallClock(now ?? new DateTime(2026, 5, 1, 9, 30, 0));
        Runtime = new Runtime(Backend, WallClock, new SeededRandom(seed), assetsFolder);
        WallClock.Follow = () => Runtime.Clock.LoopTime; // wall time passes while an ad freezes the game
        FrameStep = frameStep;
        Script = new ScriptedPointer();
        Runtime.Input.Script = Script;
        Pointer = new HostPointer(this);
    }

    public Runtime Runtime { get; }
    public NullBackend Backend { get; }
    public FakeWallClock WallClock { get; }
    public ScriptedPointer Script { get; }
    public HostPointer Pointer { get; }

    /// <summary>Unscaled seconds each frame advances.</summary>
    public float FrameStep { get; set; }

    /// <summary>Runs frames; none once the game has asked to quit, as the real loop would have ended.</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) Runtime.RunFrame(FrameStep);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of unscaled time have passed (at least one frame).</summary>
    public void Step(float seconds) => RunFrames(Math.Max(1, (int)MathF.Ceiling(seconds / FrameStep - 1e-4f)));

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameStep);
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            if (condition()) return true;
            Runtime.RunFrame(FrameStep);
        }
        return condition();
    }

    /// <summary>Centre of the first shown interface object with that name, in canvas units; null when none is shown.</summary>
    public Vector2? CentreOf(string name)
    {
        var go = Runtime.Find(name);
        return go?.Transform is RectTransform rt ? rt.CanvasRect.Center : null;
    }
}

/// <summary>The pointer of a headless run: each gesture queues its frames and runs them.</summary>
public sealed class HostPointer(HeadlessHost host)
{
    public void Tap(Vector2 canvas)
    {
        host.Script.Enqueue(canvas, true);
        host.Script.Enqueue(canvas, false);
        host.RunFrames(2);
    }

    /// <summary>Taps the centre of the first shown object with this name; throws when none is shown.</summary>
    public void Tap(string name) => Tap(host.CentreOf(name) ?? throw new InvalidOperationException($"no shown object named '{name}'"));

    public void Press(Vector2 canvas)
    {
        host.Script.Enqueue(canvas, true);
        host.RunFrames(1);
    }

    public void Move(Vector2 canvas)
    {
        host.Script.Enqueue(canvas, host.Script.TailDown);
        host.RunFrames(1);
    }

    public void Release()
    {
        host.Script.Enqueue(host.Script.TailPosition, false);
        host.RunFrames(1);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over the given seconds, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds = 0.3f)
    {
        int steps = Math.Max(2, (int)MathF.Round(seconds / host.FrameStep));
        host.Script.Enqueue(from, true);
        for (int i = 1; i <= steps; i++) host.Script.Enqueue(Vector2.Lerp(from, to, i / (float)steps), true);
        host.Script.Enqueue(to, false);
        host.RunFrames(steps + 2);
    }

    public void Drag(string from, string to, float seconds = 0.3f) =>
        Drag(host.CentreOf(from) ?? throw new InvalidOperationException($"no shown object named '{from}'"),
             host.CentreOf(to) ?? throw new InvalidOperationException($"no shown object named '{to}'"), seconds);

    public void PressKey(Key key)
    {
        host.Script.PressKey(key);
        host.RunFrames(1);
    }
}
