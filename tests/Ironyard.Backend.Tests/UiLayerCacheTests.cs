using System.Numerics;
using Ironyard.Backend.Raylib.Rendering;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Backend.Tests;

/// <summary>
/// The kept picture of an interface's still part must never show something the frame no longer has:
/// whatever changed among the commands it holds makes it drawn again (or not used), with no one telling
/// it. Checked on the decision alone, frame by frame, without a window.
/// </summary>
public class UiLayerCacheTests
{
    private static readonly UiLayerCache.Key Window = new(540, 960, new Rgba32(20, 24, 32, 255), Vector2.Zero);

    /// <summary>A board-like list: panels, pictures and labels, each a little different.</summary>
    private static List<UiDraw> Board(int count = 40)
    {
        var list = new List<UiDraw>();
        for (int i = 0; i < count; i++)
            list.Add(i % 3 == 0
                ? new UiDraw { Kind = UiDrawKind.Text, Rect = new Rect(i, i, 200, 50), Text = "label " + i, FontSize = 40, Color = Rgba32.White, OutlineWidth = 3 }
                : new UiDraw { Kind = UiDrawKind.RoundedRect, Rect = new Rect(i * 2, i, 100, 100), CornerRadius = 12, Color = new Rgba32((byte)i, 50, 60, 255) });
        return list;
    }

    private static (int, bool) Frame(UiLayerCache cache, List<UiDraw> list, UiLayerCache.Key? key = null) =>
        cache.Plan(list.ToArray(), key ?? Window);

    [Fact]
    public void A_still_interface_is_drawn_into_the_picture_once_and_then_copied()
    {
        var cache = new UiLayerCache();
        var board = Board();
        Assert.Equal((0, false), Frame(cache, board));   // nothing to compare with yet
        Assert.Equal((40, true), Frame(cache, board));   // still since the last frame: drawn into the picture
        for (int i = 0; i < 5; i++) Assert.Equal((40, false), Frame(cache, board));
    }

    public static TheoryData<string, Func<UiDraw, UiDraw>> Changes() => new()
    {
        { "a new text", d => d with { Text = "label 21 000" } },
        { "a moved rectangle", d => d with { Rect = d.Rect with { X = d.Rect.X + 0.5f } } },
        { "a colour", d => d with { Color = d.Color with { A = 254 } } },
        { "an outline", d => d with { OutlineWidth = 2 } },
        { "a fill", d => d with { Fill = FillKind.Horizontal, FillAmount = 0.5f } },
        { "a turn", d => d with { RotationDegrees = 1 } },
        { "another picture of the same name", d => d with { Texture = new Texture("A", "", 4, 4) } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_in_the_kept_part_redraws_it_from_the_change_on_and_then_takes_in_the_rest_again(string what, Func<UiDraw, UiDraw> change)
    {
        var cache = new UiLayerCache();
        var board = Board();
        board[21] = board[21] with { Texture = new Texture("A", "", 4, 4) };
        Frame(cache, board);
        Frame(cache, board);

        var changed = new List<UiDraw>(board);
        changed[21] = change(board[21]);
        Assert.False(UiLayerCache.Same(board[21], changed[21]), what);
        Assert.Equal((21, true), Frame(cache, changed));  // the part before the change, drawn again
        Assert.Equal((40, true), Frame(cache, changed));  // still again: all of it
        Assert.Equal((40, false), Frame(cache, changed));
    }

    [Fact]
    public void The_same_text_in_another_string_draws_the_same_and_keeps_the_picture()
    {
        var cache = new UiLayerCache();
        var board = Board();
        Frame(cache, board);
        Frame(cache, board);
        var copy = new List<UiDraw>(board);
        copy[21] = board[21] with { Text = new string(board[21].Text!.ToCharArray()) };
        Assert.Equal((40, false), Frame(cache, copy));
    }

    [Fact]
    public void A_part_that_moves_every_frame_stays_out_of_the_picture()
    {
        var cache = new UiLayerCache();
        var board = Board();
        Frame(cache, board);
        for (int f = 1; f <= 6; f++)
        {
            var moving = new List<UiDraw>(board);
            moving[30] = board[30] with { Rect = board[30].Rect with { Y = f } };
            var (fromPicture, redraw) = Frame(cache, moving);
            Assert.Equal(30, fromPicture);
            Assert.Equal(f == 1, redraw); // drawn once; the moving command and all after it are drawn live
        }
    }

    [Fact]
    public void An_early_change_or_a_short_list_keeps_no_picture()
    {
        var cache = new UiLayerCache();
        var board = Board();
        Frame(cache, board);
        Frame(cache, board);
        var early = new List<UiDraw>(board);
        early[4] = board[4] with { Color = Rgba32.White };
        Assert.Equal((0, false), Frame(cache, early));  // too little before the change to be worth it
        Assert.Equal((40, true), Frame(cache, early));

        var small = new UiLayerCache();
        var few = Board(UiLayerCache.MinimumCommands - 1);
        for (int i = 0; i < 3; i++) Assert.Equal((0, false), Frame(small, few));
    }

    [Fact]
    public void A_shorter_list_a_new_window_size_a_shake_or_a_clear_colour_is_never_served_from_the_old_picture()
    {
        var cache = new UiLayerCache();
        var board = Board();
        Frame(cache, board);
        Frame(cache, board);

        Assert.Equal((20, true), Frame(cache, board.GetRange(0, 20)));  // a panel closed: only what is left
        Frame(cache, board);
        Frame(cache, board);
        foreach (var key in new[] { Window with { WindowWidth = 1080, WindowHeight = 1920 }, Window with { Shake = new Vector2(3, 0) }, Window with { Clear = Rgba32.White } })
        {
            var other = new UiLayerCache.Key(key.WindowWidth, key.WindowHeight, key.Clear, key.Shake);
            Assert.Equal((0, false), Frame(cache, board, other));
            Assert.Equal((40, true), Frame(cache, board, other));
            Assert.Equal((0, false), Frame(cache, board));   // and back
            Assert.Equal((40, true), Frame(cache, board));
        }
    }

    [Fact]
    public void A_minimised_window_keeps_no_picture()
    {
        var cache = new UiLayerCache();
        var board = Board();
        var none = Window with { WindowWidth = 0, WindowHeight = 0 };
        for (int i = 0; i < 3; i++) Assert.Equal((0, false), Frame(cache, board, none));
    }
}
