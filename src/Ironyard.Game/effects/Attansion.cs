using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Effects;

/// <summary>
/// One damped nudge along <see cref="direction"/>: down to −<see cref="displacement"/>, up to 0.8 of it,
/// down to 0.6, up to 0.3 and home (unscaled clock, <see cref="speed"/> units a second). A press on the
/// element puts it home at once, so it never moves under the finger.
/// </summary>
public sealed class Attansion : Component, IPointerDownHandler
{
    public int displacement;
    public int speed;
    public Vector3 direction;
    public bool PlayOnEnable;

    private float offset;
    private Vector3 localPos;
    private int state;

    /// <summary>The bounce targets of states 5 down to 1, as fractions of the displacement.</summary>
    private static readonly float[] Targets = { 0f, 0f, 0.3f, -0.6f, 0.8f, -1f };

    public bool IsPlaying => state > 0;

    protected override void OnCreated() => localPos = Transform.LocalPosition;

    protected override void OnShown()
    {
        if (PlayOnEnable) Create();
    }

    /// <summary>Starts the nudge again from home.</summary>
    public void Create()
    {
        state = 5;
        offset = 0f;
        Transform.LocalPosition = localPos;
    }

    public void OnPointerDown(PointerEvent e)
    {
        Transform.LocalPosition = localPos;
        state = 0;
    }

    protected override void Update()
    {
        if (state <= 0) return;
        float target = Targets[state] * displacement;
        offset = Mathf.MoveTowards(offset, target, speed * Time.unscaledDeltaTime);
        if (offset == target) state--;
        Transform.LocalPosition = localPos + offset * direction;
    }
}
