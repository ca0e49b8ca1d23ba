/*
 * Turns an object away from its rest angle and back with a small phase machine. OnShown records
 * the rest rotation once and restarts the cycle; Update then advances the phase held in direction,
 * leaving the moving phases to Out and Back and timing the two waits itself. Both write through
 * Apply as rest plus current, so frame steps never build up into drift.
 */
using System.Numerics;
using Ironyard.Engine;

namespace Ironyard.Game.Level;

/// <summary>
/// Swings its object back and forth about the z axis (a waving hand, a wobbling sign). Runs on the
/// unscaled clock, so it keeps moving while the level is paused.
/// </summary>
public sealed class Wave : Component
{
    /// <summary>
    /// Degrees per second. The sign picks the side, and alternate flips it in place, so a flipped
    /// sign outlives a new showing.
    /// </summary>
    public float speed = 90f;
    public float limit = 20f;
    public bool toggle = true;
    public bool repeat = true;
    public bool alternate;
    public float cycleOffset;
    public float toggleOffset;

    private float current;
    private int direction;
    private float co;
    private float to;
    private Vector3 v;
    private Vector3 cv;
    private bool init;

    /// <summary>The swing angle added to the rest angle now.</summary>
    public float Current => current;

    /// <summary>0 out, 1 holding at the limit, 2 back, 3 pausing between cycles, 10 stopped.</summary>
    public int Phase => direction;

    protected override void OnShown()
    {
        if (!init)
        {
            // Read on the first showing only: a later one can find the object mid-swing, which
            // would shift the rest angle.
            v = Transform.LocalEulerAngles;
            init = true;
        }
        Transform.LocalEulerAngles = v;
        current = 0;
        direction = 0;
        co = to = 0;
        cv = v;
    }

    private void Apply()
    {
        cv = new Vector3(v.X, v.Y, v.Z + current);
        Transform.LocalEulerAngles = cv;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        // Phase 10 matches no case, so the object stays put until OnShown resets it.
        switch (direction)
        {
            case 0:
                Out(dt);
                break;
            case 1:
                to += dt;
                if (to >= toggleOffset)
                {
                    direction = 2;
                    to = 0;
                }
                break;
            case 2:
                Back(dt);
                break;
            case 3:
                co += dt;
                // When alternating, a positive swing skips the wait, so the pause falls only after
                // the negative one.
                if (alternate && speed > 0) co = cycleOffset;
                if (co >= cycleOffset)
                {
                    direction = 0;
                    co = 0;
                    if (alternate) speed = -speed;
                }
                break;
        }
    }

    private void Out(float dt)
    {
        current += speed * dt;
        // A negative speed mirrors the limit: -90 with limit 20 ends at -20.
        bool reached = speed >= 0 ? current >= limit : current <= -limit;
        if (!reached)
        {
            Apply();
            return;
        }
        current = speed >= 0 ? limit : -limit;
        if (toggle) direction = toggleOffset > 0 ? 1 : 2;
        else if (repeat)
        {
            // Without toggle the angle jumps to rest instead of swinging back.
            current = 0;
            if (cycleOffset > 0) direction = 3;
            else if (speed < 0 && alternate) speed = -speed;
        }
        else direction = 10;
        Apply();
    }

    private void Back(float dt)
    {
        current -= speed * dt;
        bool reached = speed >= 0 ? current <= 0 : current >= 0;
        if (!reached)
        {
            Apply();
            return;
        }
        current = 0;
        if (repeat)
        {
            if (cycleOffset > 0) direction = 3;
            else
            {
                direction = 0;
                if (alternate) speed = -speed;
            }
        }
        else direction = 10;
        Apply();
    }
}
