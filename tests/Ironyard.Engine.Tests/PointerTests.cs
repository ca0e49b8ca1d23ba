/*
 * Checks that taps and drags reach the right button, and that window pixels, canvas units and
 * anchored rectangles agree with each other. Board builds a canvas with a Buy button in the middle
 * and a hidden full-size panel over it that holds a Close button. The buttons write to a shared
 * click list, which the tests read after driving the host's pointer. The canvas is 1080 by 1920
 * units with y pointing up, so its centre is (540, 960).
 */
using System.Numerics;
using Ironyard.Engine.UI;

namespace Ironyard.Engine.Tests;

public class PointerTests
{
    /// <summary>
    /// Runs one frame before returning, with the panel still hidden. A test that needs the panel
    /// has to show it first.
    /// </summary>
    private static (Engine.Hosting.HeadlessHost Host, List<string> Clicks) Board()
    {
        var clicks = new List<string>();
        var host = Hosts.WithScene(rt =>
        {
            var canvas = Canvas.Create("Canvas");
            var button = GameObject.CreateUi("Buy", canvas.Transform);
            ((RectTransform)button.Transform).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 120));
            button.AddComponent<Image>();
            button.AddComponent<Button>().AddListener(() => clicks.Add("buy"));

            // Created after the Buy button under the same canvas, so the panel lies on top of it
            // once shown.
            var panel = GameObject.CreateUi("Panel", canvas.Transform);
            ((RectTransform)panel.Transform).Stretch();
            panel.AddComponent(new Image { Color = Color.black.WithAlpha(0.6f) });
            var close = GameObject.CreateUi("Close", panel.Transform);
            ((RectTransform)close.Transform).Place(new(1, 1), new(1, 1), new(1, 1), new(-20, -20), new(100, 100));
            close.AddComponent<Image>();
            close.AddComponent<Button>().AddListener(() => clicks.Add("close"));
            // A second Button on the same object: one tap must run both, in the order they were
            // added, and this one passes its stored argument 7.
            close.AddComponent<Button>().AddListener(a => clicks.Add($"arg {a}"), 7);
            panel.SetActive(false);
            rt.Add(canvas);
        });
        host.RunFrames(1);
        return (host, clicks);
    }

    [Fact]
    public void An_open_panel_blocks_what_lies_under_it()
    {
        var (host, clicks) = Board();
        host.Pointer.Tap("Buy");
        Assert.Equal(new[] { "buy" }, clicks);

        host.Runtime.FindObject(g => g.Name == "Panel")!.SetActive(true);
        // This is the middle of the Buy button. The panel has no button of its own there, but its
        // image takes the tap all the same.
        host.Pointer.Tap(new Vector2(540, 960));
        Assert.Equal(new[] { "buy" }, clicks);

        host.Pointer.Tap("Close");
        Assert.Equal(new[] { "buy", "close", "arg 7" }, clicks);
    }

    [Fact]
    public void A_press_released_off_the_button_or_on_a_disabled_button_does_not_click()
    {
        var (host, clicks) = Board();
        // The press starts on Buy, which covers x 390 to 690 and y 900 to 1020, and ends outside
        // it.
        host.Pointer.Drag(new Vector2(540, 960), new Vector2(100, 100));
        var buy = host.Runtime.Find("Buy")!.GetComponent<Button>()!;
        buy.Interactable = false;
        host.Pointer.Tap("Buy");
        Assert.Empty(clicks);
        // Neither the abandoned press nor the tap on the disabled button may leave the button
        // scaled.
        Assert.Equal(Vector3.One, buy.Transform.LocalScale);
    }

    [Fact]
    public void Letterboxing_maps_window_pixels_to_canvas_units_both_ways()
    {
        // A landscape window: the portrait canvas sits in the middle with bars left and right.
        var canvas = Input.InputState.WindowToCanvas(new Vector2(640, 360), 1280, 720);
        Assert.Equal(540f, canvas.X, 3);
        Assert.Equal(960f, canvas.Y, 3);
        var topLeft = Input.InputState.CanvasToWindow(new Vector2(0, 1920), 1280, 720);
        // The height decides the fit: 720 / 1920 = 0.375, so the canvas is 1080 × 0.375 = 405
        // pixels wide and its left edge is at 640 - 202.5 = 437.5. Window y points down, so the
        // canvas top of 1920 maps to 0.
        Assert.Equal(640f - 1080f * 0.375f / 2f, topLeft.X, 3);
        Assert.Equal(0f, topLeft.Y, 3);
        var back = Input.InputState.WindowToCanvas(Input.InputState.CanvasToWindow(new Vector2(123, 456), 540, 960), 540, 960);
        Assert.Equal(123f, back.X, 3);
        Assert.Equal(456f, back.Y, 3);
    }

    [Fact]
    public void Anchored_rectangles_follow_their_parent_and_report_canvas_corners()
    {
        var (host, _) = Board();
        // The panel is still hidden here, so the rectangle must be available without the object
        // being shown.
        var close = (RectTransform)host.Runtime.FindObject(g => g.Name == "Close")!.Transform;
        var r = close.CanvasRect;
        // The top-right corner is 20 in from the canvas corner, at (1060, 1900). Taking off the
        // size of 100 gives (960, 1800), and the doubled size gives (860, 1700).
        Assert.Equal(new Engine.Rendering.Rect(960, 1800, 100, 100), r);
        close.LocalScale = new Vector3(2, 2, 1);
        // Scaled about its pivot, the top-right corner.
        Assert.Equal(new Engine.Rendering.Rect(860, 1700, 200, 200), close.CanvasRect);
    }
}
