using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.UI;

namespace Ironyard.Game.Core.Feedback;

/// <summary>
/// A floating text ("+1.5K") that rises and fades on the unscaled clock, then removes itself: with
/// the usual speed and distance it lives one second and rises 500 canvas units.
/// </summary>
public sealed class textUp : Component
{
    /// <summary>The coin floating text and the bigger gem one.</summary>
    public const string CoinTemplate = "Merge/TextUp", GemTemplate = "Merge/TextUp2";

    public Text? txt;
    public Color c;
    /// <summary>Fade the label's colour as it rises (this engine fades outlines with their text, so always).</summary>
    public bool updateColor = true;
    /// <summary>Life left, from 1 down to 0.</summary>
    public float raise;
    /// <summary>Life units per second.</summary>
    public float speed = 1f;
    /// <summary>Rise per second, in canvas units.</summary>
    public float distance = 500f;

    /// <summary>Registers the two floating-text templates with a runtime.</summary>
    public static void RegisterTemplates(Runtime runtime)
    {
        runtime.Templates.Register(CoinTemplate, _ => Make("TextUp", 64f, Palette.Gold));
        runtime.Templates.Register(GemTemplate, _ => Make("TextUp2", 76f, Palette.Gem));
    }

    /// <summary>
    /// Makes a floating text from a template at a canvas point, under <paramref name="parent"/> (the
    /// scene's effects layer when none is given), and returns it.
    /// </summary>
    public static GameObject Spawn(string text, Vector3 position, Transform? parent = null, string template = CoinTemplate)
    {
        var runtime = Runtime.Current;
        if (!runtime.Templates.Contains(template)) RegisterTemplates(runtime);
        var go = runtime.Instantiate(runtime.Templates.Create(template, runtime), position, Quaternion.Identity, parent ?? FeedbackLayer.FloatingTexts(runtime));
        var label = go.GetComponent<Text>();
        if (label != null) label.Value = text;
        return go;
    }

    private static GameObject Make(string name, float size, Color colour)
    {
        var go = new GameObject(name, rect: true);
        ((RectTransform)go.Transform).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(520, size * 1.4f));
        go.Label("", size, colour, outline: 6f);
        go.AddComponent<textUp>();
        return go;
    }

    protected override void Start()
    {
        txt ??= GetComponent<Text>();
        raise = 1f;
        if (txt != null) c = txt.Color;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        raise -= dt * speed;
        if (updateColor && txt != null) txt.Color = c with { a = c.a * Mathf.Clamp01(raise) };
        Transform.Position += new Vector3(0, dt * distance, 0);
        if (raise <= 0f) Runtime.Destroy(GameObject);
    }
}
