using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.UI;

namespace Ironyard.Game.Platform;

/// <summary>
/// A strip across the top of every screen while progress is not being saved (or was never loaded):
/// it says so and why, in the store's own words. It lives across scene switches, above every canvas
/// (advertisements too), lets every touch through, and goes away once saving works again.
/// </summary>
public sealed class SaveBanner : Component
{
    /// <summary>Draws above the advertisement overlay. The strip is thin (two short lines at most) so the
    /// balances under it stay readable.</summary>
    public const int SortOrder = 1100;

    public GameObject? strip;
    public Text? label;
    private string? shown;

    /// <summary>Makes the banner once per runtime; a second call finds the first.</summary>
    public static SaveBanner AddTo(Runtime runtime)
    {
        var existing = runtime.FindObjectOfType<SaveBanner>(includeHidden: true);
        if (existing != null) return existing;
        var go = Canvas.Create("SaveBanner", SortOrder);
        go.RunsWhileFrozen = true;
        var banner = go.AddComponent<SaveBanner>();
        var strip = Ui.Element("SaveProblemStrip", go.Transform, new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(1080, 84));
        strip.Panel(Color.Hex("#7a1414e8"), 0, takesPointer: false);
        var text = Ui.Stretched("SaveProblem", strip.Transform, 24, 4, 24, 4).Label("", 30, Color.white, outline: 2f);
        text.Wrap = true;
        banner.strip = strip;
        banner.label = text;
        strip.SetActive(false);
        runtime.Add(go);
        go.MarkPersistent();
        return banner;
    }

    protected override void Update()
    {
        string? message = Prefs.Store.Message;
        if (message == shown) return;
        shown = message;
        if (label != null) label.Value = message ?? "";
        strip?.SetActive(message != null);
    }
}
