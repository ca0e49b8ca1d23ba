using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Combat.Player;

/// <summary>
/// The one-time hint that the view turns by dragging: it goes for good once the player has dragged
/// more than ten units sideways (vertical movement does not count).
/// </summary>
public sealed class DragToAim : Component
{
    /// <summary>Horizontal units of dragging that count as having learnt it.</summary>
    public const float Enough = 10f;

    public Vector2 prev;
    public float dist;

    protected override void Start()
    {
        if (SavedKeys.DragToAim.ReadInt() == 1) Runtime.Destroy(GameObject);
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.PointerPressed)
        {
            prev = input.PointerPosition;
            dist = 0f;
            return;
        }
        if (!input.PointerHeld) return;
        var now = input.PointerPosition;
        dist += MathF.Abs(now.X - prev.X);
        prev = now;
        if (dist > Enough)
        {
            SavedKeys.DragToAim.WriteInt(1);
            Runtime.Destroy(GameObject);
        }
    }
}

/// <summary>Slides the hint's finger from side to side on the unscaled clock (the level may still be paused).</summary>
public sealed class HintSlide : Component
{
    public float width = 220f;
    public float period = 1.6f;
    private Vector3 centre;
    private float t;

    protected override void Start() => centre = Transform.LocalPosition;

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        Transform.LocalPosition = centre + new Vector3(MathF.Sin(t / period * MathF.PI * 2f) * width * 0.5f, 0f, 0f);
    }
}
