using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.UI;

namespace Ironyard.Game.Rewards.AirDrop;

/// <summary>
/// Brings its object down from above the screen on a parachute each time it is shown: it sways on the
/// way down, lands with a small bounce and the canopy folds away. Interface time, so a slow-motion
/// or paused game clock does not hold it.
/// </summary>
public sealed class ParachuteDrop : Component
{
    /// <summary>The canopy with its lines (a child, folded away on landing).</summary>
    public Transform? canopy;
    public float height = 1100f, fallTime = 2.4f, sway = 9f;

    private Vector2 rest;
    private bool hasRest;
    private float t;

    /// <summary>Down and landed.</summary>
    public bool Landed => t >= fallTime + 0.35f;

    protected override void OnShown()
    {
        var rect = (RectTransform)Transform;
        if (!hasRest)
        {
            rest = rect.AnchoredPosition;
            hasRest = true;
        }
        t = 0f;
        if (canopy != null)
        {
            canopy.GameObject.SetActive(true);
            canopy.LocalScale = Vector3.One;
        }
        Pose();
    }

    protected override void Update()
    {
        if (Landed) return;
        t += Time.unscaledDeltaTime;
        Pose();
    }

    private void Pose()
    {
        var rect = (RectTransform)Transform;
        float k = Math.Clamp(t / fallTime, 0f, 1f);
        float eased = 1f - (1f - k) * (1f - k); // slowing as the canopy bites
        float y = height * (1f - eased);
        float angle = sway * MathF.Sin(t * 2.6f) * (1f - k);
        if (t > fallTime)
        {
            // The landing: a short hop, and the canopy collapses.
            float after = Math.Min((t - fallTime) / 0.35f, 1f);
            y = 18f * MathF.Sin(after * MathF.PI);
            if (canopy != null)
            {
                canopy.LocalScale = new Vector3(1f + 0.3f * after, 1f - after, 1f);
                if (after >= 1f) canopy.GameObject.SetActive(false);
            }
        }
        rect.AnchoredPosition = rest + new Vector2(0, y);
        Transform.LocalRotation = VectorMath.Euler(0, 0, angle);
    }
}

/// <summary>The burst of sparks when the crate opens: they fly out from the middle and fade.</summary>
public sealed class CrateBurst : Component
{
    public Texture? spark;
    public Color colour = Color.white;
    public int count = 14;
    public float reach = 330f, duration = 0.7f;

    private readonly List<(Image Image, Vector2 Way, float Size)> sparks = new();
    private float t = -1f;

    public bool Playing => t >= 0f;

    public void Play()
    {
        if (sparks.Count == 0)
            for (int i = 0; i < count; i++)
            {
                float a = i * MathF.Tau / count + (i % 2) * 0.2f;
                float size = i % 3 == 0 ? 70f : 44f;
                var go = Ui.Element("Spark", Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(size, size));
                var image = go.Picture(spark, colour);
                sparks.Add((image, new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? 1f : 0.7f), size));
            }
        t = 0f;
        foreach (var s in sparks) s.Image.GameObject.SetActive(true);
        Pose();
    }

    protected override void Update()
    {
        if (t < 0f) return;
        t += Time.unscaledDeltaTime;
        Pose();
    }

    private void Pose()
    {
        float k = Math.Clamp(t / duration, 0f, 1f);
        float out_ = 1f - (1f - k) * (1f - k);
        foreach (var (image, way, _) in sparks)
        {
            ((RectTransform)image.Transform).AnchoredPosition = way * reach * out_;
            image.Color = colour with { a = 1f - k };
            if (k >= 1f) image.GameObject.SetActive(false);
        }
        if (k >= 1f) t = -1f;
    }
}

/// <summary>Turns its object steadily (the light rays behind a revealed gun).</summary>
public sealed class Turn : Component
{
    public float degreesPerSecond = 30f;
    private float angle;

    protected override void Update()
    {
        angle = (angle + degreesPerSecond * Time.unscaledDeltaTime) % 360f;
        Transform.LocalRotation = VectorMath.Euler(0, 0, angle);
    }
}
