/*
 * Three small board effects that each work out their look afresh every frame from a progress value
 * between 0 and 1, on unscaled time, so slowing or pausing game time does not hold them. The lid
 * is steered from outside: Places opens it in HighLightState and closes it in NormalState, and
 * Update moves it towards that target. The sparks and the flash run by themselves once
 * MergeTemplates has put them on their objects, and they stop at the faded end state without
 * removing the object.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Merge;

/// <summary>The recycle slot's lid: it swings open while a recyclable gun is dragged.</summary>
public sealed class TrashLid : Component
{
    public Image? body;
    public Color openColour = Color.Hex("#ee4b4b");
    public Color closedColour = Color.Hex("#5b6680");

    private float target;
    private float amount;
    private Vector2 closedAt;

    /// <summary>
    /// Read once as the resting place; Update sets the position from it instead of adding to the
    /// current one, so the lift cannot pile up over frames.
    /// </summary>
    protected override void Start() => closedAt = ((RectTransform)Transform).AnchoredPosition;

    public bool IsOpen => target > 0.5f;

    public void Open() => target = 1f;

    public void Close() => target = 0f;

    protected override void Update()
    {
        if (amount == target) return;
        // A full swing takes a sixth of a second, and a close halfway through an opening turns
        // back from the current amount. At amount 0.5 the lid is tipped 14 degrees and shifted by
        // (-5, 8).
        amount = Mathf.MoveTowards(amount, target, Time.unscaledDeltaTime * 6f);
        // Hinged at the right: it tips up and lifts a little.
        Transform.LocalRotation = VectorMath.Euler(0, 0, 28f * amount);
        ((RectTransform)Transform).AnchoredPosition = closedAt + new Vector2(-10f * amount, 16f * amount);
        if (body != null) body.Color = Color.Lerp(closedColour, openColour, amount);
    }
}

/// <summary>Little sparks thrown out from a point, fading as they go (the recycle burst).</summary>
public sealed class SparkBurst : Component
{
    public float distance = 120f;
    public float duration = 0.25f;

    private readonly List<(RectTransform Rect, Image Image, Vector2 Dir)> sparks = new();
    private float t;

    protected override void Start()
    {
        int n = Transform.ChildCount;
        for (int i = 0; i < n; i++)
        {
            var child = Transform.GetChild(i);
            var img = child.GameObject.GetComponent<Image>();
            if (img == null || child is not RectTransform rt) continue;
            // Angles are spread evenly by child index, so ten children lie 36 degrees apart; a
            // child skipped above leaves a gap in the circle.
            float a = i * MathF.Tau / n + 0.3f;
            sparks.Add((rt, img, new Vector2(MathF.Cos(a), MathF.Sin(a))));
        }
    }

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        float k = Mathf.Clamp01(t / duration);
        // Fast at first, then slowing: at k = 0.5 this is 0.75, so a spark is 90 of its 120 units
        // out, at half alpha and 0.7 scale.
        float eased = 1f - (1f - k) * (1f - k);
        foreach (var (rect, img, dir) in sparks)
        {
            rect.AnchoredPosition = dir * distance * eased;
            img.Color = img.Color.WithAlpha(1f - k);
            rect.LocalScale = Vector3.One * (1f - 0.6f * k);
        }
    }
}

/// <summary>The flash where two guns fused: a ring that widens and fades.</summary>
public sealed class MergeFlash : Component
{
    /// <summary>
    /// Equal to the delay after which MergeNow destroys the effect object; a longer flash would be
    /// cut off.
    /// </summary>
    public float duration = 0.25f;

    private Image? img;
    private float t;

    protected override void OnShown()
    {
        // Starting over on each showing lets the ring be built hidden and still play in full, from
        // scale 0.5 up to 1.6.
        t = 0f;
        img ??= GetComponent<Image>();
        Transform.LocalScale = Vector3.One * 0.5f;
    }

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        float k = Mathf.Clamp01(t / duration);
        Transform.LocalScale = Vector3.One * (0.5f + 1.1f * k);
        if (img != null) img.Color = img.Color.WithAlpha(1f - k);
    }
}
