using System.Numerics;
using Ironyard.Engine.Hosting;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Tests.Player;

/// <summary>
/// A player's finger on the headless host: it only drags the view (never touches a hit entry), moving
/// towards where the target shows on the canvas so that the target walks to the crosshair, and lifts and
/// presses again when it runs out of screen. The gun fires by itself at what comes under the crosshair.
/// </summary>
public sealed class AimingFinger(HeadlessHost host)
{
    public static readonly Vector2 Centre = new(540, 960);
    private Vector2 at;
    private bool down;

    /// <summary>Where a world point shows on the canvas (y up), or null behind the camera.</summary>
    public static Vector2? OnCanvas(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var p = cam.WorldToCanvasPoint(world);
        return p.Z > 0f ? new Vector2(p.X, p.Y) : null;
    }

    /// <summary>
    /// Drags towards the target for up to <paramref name="seconds"/> of play or until <paramref name="done"/>
    /// holds; frames with no target on screen keep the finger still. Returns whether it was done.
    /// </summary>
    public bool AimUntil(Func<Vector3?> target, Func<bool> done, float seconds, float gain = 0.45f)
    {
        int frames = (int)MathF.Ceiling(seconds / host.FrameStep);
        for (int f = 0; f < frames; f++)
        {
            if (done()) return true;
            var world = target();
            var p = world is { } w ? OnCanvas(w) : null;
            if (p == null)
            {
                Lift();
                host.RunFrames(1);
                continue;
            }
            var step = Vector2.Clamp((p.Value - Centre) * gain, new Vector2(-60), new Vector2(60));
            if (!down || at.X + step.X is < 80 or > 1000 || at.Y + step.Y is < 300 or > 1600)
            {
                Lift();
                at = new Vector2(540, 900);
                host.Pointer.Press(at);
                down = true;
            }
            at += step;
            host.Pointer.Move(at);
        }
        Lift();
        return done();
    }

    public void Lift()
    {
        if (!down) return;
        host.Pointer.Release();
        down = false;
    }
}
