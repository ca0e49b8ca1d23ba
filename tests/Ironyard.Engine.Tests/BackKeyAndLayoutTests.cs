/*
 * Each test builds a small scene in a headless host, runs a few frames and reads the outcome. The
 * back key test puts several readers on one object to see which of them gets the press. The quit
 * test watches the frame counter, which must stand still once quitting is requested. The row tests
 * show and hide items under a RowLayout, which lays them out again on a later frame, so a frame
 * must run between a change and its check.
 */
using System.Numerics;
using Ironyard.Engine.Platform;
using Ironyard.Engine.UI;

namespace Ironyard.Engine.Tests;

/// <summary>The back key's one owner a frame, the request to quit, and a row that closes up when an item goes.</summary>
public class BackKeyAndLayoutTests
{
    /// <summary>Reads the back key every frame: takes it when <see cref="Takes"/> is set, else only looks.</summary>
    private sealed class BackReader : Component
    {
        public bool Takes;
        public readonly List<string> Log = new();
        public string Id = "";

        protected internal override void Update()
        {
            // TakeBack reports the press and uses it up for the rest of the frame, while
            // BackPressed reports it and leaves it for others.
            if (Takes ? Runtime.Input.TakeBack() : Runtime.Input.BackPressed) Log.Add(Id);
        }
    }

    [Fact]
    public void A_back_press_is_taken_once_a_frame_by_the_first_owner_that_takes_it()
    {
        var log = new List<string>();
        var host = Hosts.WithScene(rt =>
        {
            var root = new GameObject("Root");
            // The order decides the result. The looker reads before anyone takes the press, the
            // owner takes it, and the two after it find nothing, whether they try to take it or
            // just look.
            foreach (var (id, takes) in new[] { ("looker", false), ("owner", true), ("second", true), ("late", false) })
                root.AddComponent(new BackReader { Takes = takes, Id = id });
            rt.Add(root);
        });
        host.RunFrames(1);
        var readers = host.Runtime.FindObjectsOfType<BackReader>();
        host.Pointer.PressKey(Key.Escape);
        host.RunFrames(2); // the key holds one frame only
        foreach (var r in readers) log.AddRange(r.Log); // in the order they step
        Assert.Equal(new[] { "looker", "owner" }, log);
    }

    [Fact]
    public void A_quit_request_ends_the_headless_loop_after_its_frame()
    {
        var host = Hosts.WithScene(rt => rt.Add(new GameObject("Empty")));
        host.RunFrames(3);
        Assert.False(host.Runtime.QuitRequested);
        // Frames asked for after the request don't run at all, so the counter keeps this value
        // through both RunFrames and RunUntil.
        long before = host.Runtime.Clock.FrameCount;
        host.Runtime.RequestQuit();
        host.RunFrames(5);
        Assert.True(host.Runtime.QuitRequested);
        Assert.Equal(before, host.Runtime.Clock.FrameCount);
        // The condition can never hold, so RunUntil must come back with false instead of waiting
        // for frames that won't come.
        Assert.False(host.RunUntil(() => false, 1f));
        Assert.Equal(before, host.Runtime.Clock.FrameCount);
    }

    [Theory]
    // Widths 400, 400, 560 with 40 between; the shown ones are centred as one group.
    [InlineData("abc", new[] { -520f, -80f, 440f })]
    [InlineData("ab", new[] { -220f, 220f, float.NaN })]
    [InlineData("b", new[] { float.NaN, 0f, float.NaN })]
    [InlineData("c", new[] { float.NaN, float.NaN, 0f })]
    [InlineData("", new[] { float.NaN, float.NaN, float.NaN })]
    public void A_row_centres_its_shown_items_and_closes_up_when_one_goes(string shown, float[] centres)
    {
        RectTransform[] items = null!;
        var host = Hosts.WithScene(rt =>
        {
            var canvas = Canvas.Create("Canvas");
            var row = GameObject.CreateUi("Row", canvas.Transform);
            ((RectTransform)row.Transform).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(1000, 200));
            // Name, width and horizontal pivot. The starting position of (999, 30) is deliberately
            // wrong in x, so a right answer can only come from the row, while the 30 must survive.
            items = new[] { ("a", 400f, 0.5f), ("b", 400f, 0f), ("c", 560f, 1f) }.Select(i =>
            {
                var go = GameObject.CreateUi(i.Item1, row.Transform);
                var r = (RectTransform)go.Transform;
                // Pivots differ on purpose: the row places each item's rectangle, whatever its pivot.
                r.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(i.Item3, 0.5f), new(999, 30), new(i.Item2, 100));
                return r;
            }).ToArray();
            row.AddComponent(new RowLayout { Items = items, Spacing = 40f });
            rt.Add(canvas);
        });
        host.RunFrames(1);
        // First all three shown, then the row as asked: it must close up from the full layout.
        foreach (var item in items) item.GameObject.SetActive(shown.Contains(item.GameObject.Name));
        host.RunFrames(1);
        for (int i = 0; i < items.Length; i++)
        {
            // NaN marks a hidden item, whose place doesn't matter.
            if (float.IsNaN(centres[i])) continue;
            // The canvas centre lies at x = 540, which is taken off to give offsets from the
            // middle. The rectangle's centre is used because the anchored position depends on the
            // pivot. For all three: 400 + 40 + 400 + 40 + 560 = 1440, so the group starts at -720
            // and the first centre is -520.
            Assert.Equal(centres[i], items[i].CanvasRect.Center.X - 540f, 3);
            Assert.Equal(30f, items[i].AnchoredPosition.Y); // only the horizontal place is the row's
        }
        // And it opens up again when they come back.
        foreach (var item in items) item.GameObject.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(new[] { -520f, -80f, 440f }, items.Select(r => MathF.Round(r.CanvasRect.Center.X - 540f)).ToArray());
    }

    [Fact]
    public void A_row_with_a_width_gives_its_stretching_item_what_the_others_leave()
    {
        RectTransform[] items = null!;
        var host = Hosts.WithScene(rt =>
        {
            var canvas = Canvas.Create("Canvas");
            items = new[] { 200f, 500f, 200f }.Select((w, i) =>
            {
                var go = GameObject.CreateUi("Item" + i, canvas.Transform);
                return ((RectTransform)go.Transform).Place(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0.5f), new(0, 150), new(w, 100));
            }).ToArray();
            // The stretching item's own width of 500 is replaced. It gets 1000 less the two 200s
            // and two gaps of 40, which is 520. The row is centred on the canvas, so it starts at
            // x = 40.
            canvas.AddComponent(new RowLayout { Items = items, Spacing = 40f, Width = 1000f, Stretch = items[1] });
            rt.Add(canvas);
        });
        host.RunFrames(1);
        Assert.Equal(new[] { 40f, 280f, 840f }, items.Select(r => MathF.Round(r.CanvasRect.X)).ToArray());
        Assert.Equal(520f, items[1].Size.X, 3);
        // With the last item gone its gap goes too: 1000 - 200 - 40 = 760. The row keeps its full
        // width, so the first two items stay at the same left edges.
        items[2].GameObject.SetActive(false);
        host.RunFrames(1);
        Assert.Equal((40f, 280f, 760f), (MathF.Round(items[0].CanvasRect.X), MathF.Round(items[1].CanvasRect.X), items[1].Size.X));
    }

    [Fact]
    public void Stacked_rows_move_up_when_a_row_above_has_nothing_shown()
    {
        RectTransform[] items = null!;
        var host = Hosts.WithScene(rt =>
        {
            var canvas = Canvas.Create("Canvas");
            items = new[] { (400f, 140f), (400f, 140f), (420f, 120f) }.Select((s, i) =>
            {
                var go = GameObject.CreateUi("Item" + i, canvas.Transform);
                return ((RectTransform)go.Transform).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(s.Item1, s.Item2));
            }).ToArray();
            // Top is the upper edge of the first shown row, measured upwards from the middle. The
            // first row is 140 high, so its centre is 160 - 70 = 90; the second starts 40 below
            // it, at -20, and its centre is -80.
            canvas.AddComponent(new RowLayout { Rows = new[] { new[] { items[0], items[1] }, new[] { items[2] } }, Top = 160f, RowSpacing = 40f });
            rt.Add(canvas);
        });
        host.RunFrames(1);
        Assert.Equal(new[] { (-220f, 90f), (220f, 90f), (0f, -80f) }, items.Select(r => (r.AnchoredPosition.X, r.AnchoredPosition.Y)).ToArray());
        items[0].GameObject.SetActive(false);
        host.RunFrames(1);
        // One item is still shown, so the row keeps its height and the remaining item moves to the
        // middle.
        Assert.Equal((0f, 90f), (items[1].AnchoredPosition.X, items[1].AnchoredPosition.Y));
        items[1].GameObject.SetActive(false);
        host.RunFrames(1);
        // An empty row takes neither height nor spacing. The last row now starts at 160, and half
        // of its 120 puts its centre at 100.
        Assert.Equal((0f, 100f), (items[2].AnchoredPosition.X, items[2].AnchoredPosition.Y));
    }
}
