using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Merge;

/// <summary>The layer above the board where the floating "+" amounts rise.</summary>
public sealed class FloatLayer : Component
{
    private static FloatLayer? _me;

    public static FloatLayer? me
    {
        get
        {
            return Component.Alive(_me) ? _me : null;
        }
    }

    protected override void OnCreated() => _me = this;

    /// <summary>Floats a text made from a template at a canvas point; nothing when the layer is not there.</summary>
    public static GameObject? Float(Runtime runtime, string templatePath, Vector3 position, string text)
    {
        var layer = me;
        if (layer == null) return null;
        var go = runtime.Instantiate(templatePath, layer.Transform);
        go.Transform.Position = position;
        var label = go.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = text;
        return go;
    }
}

/// <summary>A floating text that rises and fades, then removes itself (unscaled clock).</summary>
public sealed class RisingText : Component
{
    public float rise = 140f;
    public float duration = 1f;
    public float delayFade = 0.4f;

    private Vector3 start;
    private float t;
    private Text? label;
    private Color colour;
    private Color outline;

    protected override void Start()
    {
        start = Transform.LocalPosition;
        label = GetComponentInChildren<Text>(true);
        if (label != null)
        {
            colour = label.Color;
            outline = label.OutlineColor;
        }
    }

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        float k = Mathf.Clamp01(t / duration);
        // Eases out: quick at first, settling at the top.
        float eased = 1f - (1f - k) * (1f - k);
        Transform.LocalPosition = start + new Vector3(0, rise * eased, 0);
        if (label != null)
        {
            float alpha = t < delayFade ? 1f : 1f - Mathf.Clamp01((t - delayFade) / (duration - delayFade));
            label.Color = colour.WithAlpha(colour.a * alpha);
            label.OutlineColor = outline.WithAlpha(outline.a * alpha);
        }
        if (t >= duration) Runtime.Destroy(GameObject);
    }
}
