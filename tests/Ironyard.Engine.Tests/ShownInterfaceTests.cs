/*
 * Builds one canvas with labels that are visible, hidden, faded, clipped or covered, runs a frame
 * on a headless host and compares what the pointer's Shown() reports with the labels a player
 * could see. Place gets zeros for its first three arguments, so a position runs from the parent's
 * origin corner to the element's own. Creation order is part of the setup: a later sibling is
 * drawn over an earlier one, which is what makes the dim and the panel covers.
 */
using System.Numerics;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;

namespace Ironyard.Engine.Tests;

/// <summary>What the interface reports as on screen is what a player can see of it.</summary>
public class ShownInterfaceTests
{
    /// <summary>
    /// The label is 200 by 60 units, placed in its parent's space; the Text comes back so that a
    /// caller can switch off one aspect of it.
    /// </summary>
    private static Text Label(Transform parent, string name, Vector2 at, string text = "TEXT")
    {
        var go = GameObject.CreateUi(name, parent);
        ((RectTransform)go.Transform).Place(new(0, 0), new(0, 0), new(0, 0), at, new(200, 60));
        return go.AddComponent(new Text { Value = text });
    }

    [Fact]
    public void Hidden_faded_clipped_and_covered_labels_are_not_on_screen()
    {
        var host = Hosts.WithScene(rt =>
        {
            var canvas = Canvas.Create("Canvas");
            Label(canvas.Transform, "Plain", new(10, 10));
            Label(canvas.Transform, "Empty", new(10, 100), "");
            Label(canvas.Transform, "Disabled", new(10, 200)).Enabled = false;
            Label(canvas.Transform, "Clear", new(10, 300)).Color = Color.white.WithAlpha(0f);
            // Spans x from -400 to -200, wholly outside the canvas.
            Label(canvas.Transform, "OffCanvas", new(-400, 400));
            Label(canvas.Transform, "Hidden", new(10, 500)).GameObject.SetActive(false);

            var faded = GameObject.CreateUi("Faded", canvas.Transform);
            faded.AddComponent(new CanvasGroup { Alpha = 0f });
            // The label itself is opaque; only the group on its parent takes it to zero alpha.
            Label(faded.Transform, "InFadedGroup", new(10, 600));

            // A list clipped to 200 units: its first row shows, half of the second, none of the third.
            var list = GameObject.CreateUi("List", canvas.Transform);
            ((RectTransform)list.Transform).Place(new(0, 0), new(0, 0), new(0, 0), new(500, 700), new(300, 200));
            list.AddComponent<RectMask>();
            Label(list.Transform, "RowIn", new(0, 140));
            // Spans y from -30 to 30 in the list, so the clip edge at 0 cuts it in half.
            Label(list.Transform, "RowHalf", new(0, -30));
            Label(list.Transform, "RowOut", new(0, -150));

            // A label under a dim still shows; one under an opaque panel drawn after it does not.
            Label(canvas.Transform, "UnderDim", new(10, 1000));
            Label(canvas.Transform, "UnderPanel", new(10, 1200));
            var dim = GameObject.CreateUi("Dim", canvas.Transform);
            ((RectTransform)dim.Transform).Place(new(0, 0), new(0, 0), new(0, 0), new(0, 950), new(400, 150));
            dim.AddComponent(new Image { Color = Color.black.WithAlpha(0.6f) });
            var panel = GameObject.CreateUi("Panel", canvas.Transform);
            ((RectTransform)panel.Transform).Place(new(0, 0), new(0, 0), new(0, 0), new(0, 1150), new(400, 150));
            panel.AddComponent(new Image { Color = Color.black });
            // Lands at (10, 1200) on the canvas, the same rectangle as UnderPanel, but a child is
            // drawn after its parent's image and so stays visible.
            Label(panel.Transform, "OnPanel", new(10, 50));
            rt.Add(canvas);
        });
        host.RunFrames(1);

        var shown = host.Runtime.Pointer.Shown();
        var labels = shown.Where(s => s.Graphic is Text).Select(s => s.Graphic.Name).ToList();
        // The comparison is ordered, so it also pins the list to drawing order.
        Assert.Equal(["Plain", "RowIn", "RowHalf", "UnderDim", "OnPanel"], labels);

        var half = shown.Single(s => s.Graphic.Name == "RowHalf");
        // The row covers y 670 to 730 on the canvas and the clip starts at 700, which leaves 30
        // units of its height.
        var seen = half.Graphic.RectTransform.CanvasRect.Intersect(half.Clip);
        Assert.Equal(new Rect(500, 700, 200, 30), seen);
        Assert.Contains(shown, s => s.Graphic.Name == "Panel");
        Assert.Contains(shown, s => s.Graphic.Name == "Dim");
    }
}
