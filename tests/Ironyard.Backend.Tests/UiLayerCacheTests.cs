/*
 * Feeds lists of drawing commands to UiLayerCache.Plan, one call per frame, and checks what it
 * decides: draw the whole picture, patch some rectangles, or do nothing. Each test makes its own
 * cache and calls Frame on it repeatedly. Each decision depends on the commands and key of the
 * call before, so the order of the calls is part of each test. Board supplies the commands, Reach
 * tells the cache how far each one draws, and Covers checks the rectangles that come back.
 */
using System.Numerics;
using Ironyard.Backend.Raylib.Rendering;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Backend.Tests;

/// <summary>
/// The kept picture of an interface must never show something the frame no longer has: whatever
/// changed among the commands (added, removed or altered) is drawn again where it was and where it is
/// now, and a change the rectangles cannot bound draws the whole picture, with no one telling it.
/// Checked on the decision alone, frame by frame, without a window.
/// </summary>
public class UiLayerCacheTests
{
    private static readonly UiLayerCache.Key Window = new(540, 960, new Rgba32(20, 24, 32, 255), Vector2.Zero);

    /// <summary>Reach as the test's commands draw: their rectangle, a text's grown by its outline.</summary>
    private static Rect Reach(in UiDraw d) =>
        d.Kind == UiDrawKind.Text ? new Rect(d.Rect.X - d.OutlineWidth, d.Rect.Y - d.OutlineWidth, d.Rect.Width + 2 * d.OutlineWidth, d.Rect.Height + 2 * d.OutlineWidth) : d.Rect;

    /// <summary>A board-like list: panels and labels in a column, each a little different, none overlapping the next row.</summary>
    private static List<UiDraw> Board(int count = 40)
    {
        var list = new List<UiDraw>();
        // Rows are 45 apart and 40 high, so even a text's outline stays clear of its neighbours:
        // text 3 reaches from y 143 to 187 and row 4 starts at 190. Indices divisible by 3 are
        // texts, the others panels.
        for (int i = 0; i < count; i++)
            list.Add(i % 3 == 0
                ? new UiDraw { Kind = UiDrawKind.Text, Rect = new Rect(20, 10 + i * 45, 200, 40), Text = "label " + i, FontSize = 30, Color = Rgba32.White, OutlineWidth = 2 }
                : new UiDraw { Kind = UiDrawKind.RoundedRect, Rect = new Rect(300 + i, 10 + i * 45, 100, 40), CornerRadius = 12, Color = new Rgba32((byte)i, 50, 60, 255) });
        return list;
    }

    private static (UiLayerCache.Work Work, Rect[] Rects) Frame(UiLayerCache cache, List<UiDraw> list, UiLayerCache.Key? key = null)
    {
        // ToArray makes a new array for each call, so an unchanged board arrives as another array
        // with equal commands; an answer of Nothing has to come from comparing contents.
        var (work, rects) = cache.Plan(list.ToArray(), key ?? Window, Reach);
        return (work, rects.ToArray());
    }

    /// <summary>
    /// One rectangle must hold all of r, edges included; two that cover it only together do not
    /// count.
    /// </summary>
    private static bool Covers(Rect[] rects, Rect r) =>
        rects.Any(d => d.X <= r.X && d.Y <= r.Y && d.XMax >= r.XMax && d.YMax >= r.YMax);

    [Fact]
    public void A_still_interface_is_drawn_whole_once_and_then_only_copied()
    {
        var cache = new UiLayerCache();
        var board = Board();
        Assert.Equal(UiLayerCache.Work.Whole, Frame(cache, board).Work);   // nothing kept yet
        for (int i = 0; i < 5; i++) Assert.Equal(UiLayerCache.Work.Nothing, Frame(cache, board).Work);
        Assert.Equal(1, cache.WholeRedraws);
    }

    /// <summary>
    /// Each entry alters one property of command 21 and keeps the rest. The last one builds a
    /// second Texture from the same arguments, so pictures must be told apart by object, not by
    /// name or size.
    /// </summary>
    public static TheoryData<string, Func<UiDraw, UiDraw>> Changes() => new()
    {
        { "a new text", d => d with { Text = "label 21 000" } },
        { "a moved rectangle", d => d with { Rect = d.Rect with { X = d.Rect.X + 0.5f } } },
        { "a colour", d => d with { Color = d.Color with { A = 254 } } },
        { "an outline", d => d with { OutlineWidth = 3 } },
        { "a fill", d => d with { Fill = FillKind.Horizontal, FillAmount = 0.5f } },
        { "a turn", d => d with { RotationDegrees = 1 } },
        { "another picture of the same name", d => d with { Texture = new Texture("A", "", 4, 4) } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_draws_again_where_the_command_was_and_is_and_nowhere_else(string what, Func<UiDraw, UiDraw> change)
    {
        var cache = new UiLayerCache();
        var board = Board();
        board[21] = board[21] with { Texture = new Texture("A", "", 4, 4), Kind = UiDrawKind.Text, Text = "twenty-one", OutlineWidth = 2 };
        Frame(cache, board);
        // By now the board is kept and unchanged, so the next answer is due to the altered command
        // alone.
        Frame(cache, board);

        var changed = new List<UiDraw>(board);
        changed[21] = change(board[21]);
        // Checked before planning, so a failure shows whether the comparison missed the change or
        // the plan did.
        Assert.False(UiLayerCache.Same(board[21], changed[21]), what);
        var (work, rects) = Frame(cache, changed);
        Assert.Equal(UiLayerCache.Work.Patch, work);
        Assert.True(Covers(rects, Reach(board[21])) && Covers(rects, Reach(changed[21])), what);
        // Row 20 ends at y 950 and row 22 starts at 1000, so each rectangle must stay between 940
        // and 1010; command 21 itself reaches from 953 to 997.
        Assert.DoesNotContain(rects, r => r.Y + r.Height > board[22].Rect.Y + 10 || r.Y < board[20].Rect.YMax - 10); // the rows around stay
        Assert.Equal(UiLayerCache.Work.Nothing, Frame(cache, changed).Work);
    }

    [Fact]
    public void The_same_text_in_another_string_draws_the_same_and_keeps_the_picture()
    {
        var cache = new UiLayerCache();
        var board = Board();
        Frame(cache, board);
        var copy = new List<UiDraw>(board);
        // Equal characters in a separate string object: comparing texts by reference would give
        // Patch here.
        copy[21] = board[21] with { Text = new string(board[21].Text!.ToCharArray()) };
        Assert.Equal(UiLayerCache.Work.Nothing, Frame(cache, copy).Work);
    }

    [Fact]
    public void A_pulsing_label_early_in_the_list_and_a_moving_part_late_draw_only_their_own_places()
    {
        var cache = new UiLayerCache();
        var board = Board();
        Frame(cache, board);
        for (int f = 1; f <= 6; f++)
        {
            var moving = new List<UiDraw>(board);
            // The label grows about its centre: at f = 6 it starts at 17 and is 206 wide, still
            // centred on 120. Each frame is compared with the one before it, not with the first
            // board.
            moving[3] = board[3] with { Rect = board[3].Rect with { Width = 200 + f, X = 20 - f / 2f } };
            moving[37] = board[37] with { Rect = board[37].Rect with { Y = board[37].Rect.Y + f } };
            var (work, rects) = Frame(cache, moving);
            Assert.Equal(UiLayerCache.Work.Patch, work);
            // A single rectangle round both would run from row 3 down to row 37 and redraw all the
            // rows between, so the two must stay separate.
            Assert.Equal(2, rects.Length);
            Assert.True(Covers(rects, Reach(moving[3])) && Covers(rects, Reach(moving[37])));
            Assert.True(cache.LastDrawnShare < 0.05f, $"{cache.LastDrawnShare}");
        }
    }

    [Fact]
    public void Added_or_removed_commands_draw_their_places_again_and_many_places_join_into_few()
    {
        var cache = new UiLayerCache();
        var board = Board();
        Frame(cache, board);
        var fewer = new List<UiDraw>(board);
        // The 29 commands after it move down one index, and the removed command's place can be
        // learnt only from the previous frame's list.
        fewer.RemoveAt(10);
        var (work, rects) = Frame(cache, fewer);
        Assert.Equal(UiLayerCache.Work.Patch, work);
        Assert.True(Covers(rects, Reach(board[10])));
        (work, rects) = Frame(cache, board);  // and back: it is drawn again where it reappears
        Assert.Equal(UiLayerCache.Work.Patch, work);
        Assert.True(Covers(rects, Reach(board[10])));

        var everyOther = new List<UiDraw>(board);
        // Twenty separate places change at once. They must be joined to stay within
        // MostRectangles, yet each command must still lie whole inside one rectangle.
        for (int i = 0; i < everyOther.Count; i += 2) everyOther[i] = everyOther[i] with { Color = new Rgba32(1, 2, 3, 255) };
        (work, rects) = Frame(cache, everyOther);
        Assert.Equal(UiLayerCache.Work.Patch, work);
        Assert.InRange(rects.Length, 1, UiLayerCache.MostRectangles);
        for (int i = 0; i < everyOther.Count; i += 2) Assert.True(Covers(rects, Reach(everyOther[i])), $"command {i}: {Reach(everyOther[i])} not in {string.Join("; ", rects)}");
    }

    [Fact]
    public void A_change_over_most_of_the_canvas_or_in_clipping_draws_the_whole_picture()
    {
        var cache = new UiLayerCache();
        var board = Board();
        board.Insert(5, new UiDraw { Kind = UiDrawKind.PushClip, Rect = new Rect(0, 200, 540, 300) });
        // Index 12 counts the clip just inserted at 5, so the pair encloses the board's commands 5
        // to 10.
        board.Insert(12, new UiDraw { Kind = UiDrawKind.PopClip });
        Frame(cache, board);

        var panel = new List<UiDraw>(board) { new UiDraw { Kind = UiDrawKind.Image, Rect = new Rect(0, 0, 1080, 1920), Color = Rgba32.White } };
        Assert.Equal(UiLayerCache.Work.Whole, Frame(cache, panel).Work);

        // Puts the plain board back as the kept frame, so that the moved clip is the only
        // difference next time.
        Frame(cache, board);
        var scrolled = new List<UiDraw>(board);
        // The clip spanned y 200 to 500 and now spans 220 to 520; both spans have to be drawn
        // again.
        scrolled[5] = board[5] with { Rect = board[5].Rect with { Y = 220 } };
        var (work, rects) = Frame(cache, scrolled);  // a moved clip: all it held then or holds now
        Assert.Equal(UiLayerCache.Work.Patch, work);
        Assert.True(Covers(rects, board[5].Rect) && Covers(rects, scrolled[5].Rect));

        var unclipped = new List<UiDraw>(board);
        unclipped.RemoveAt(12);   // a clip left open changes everything after it
        Assert.Equal(UiLayerCache.Work.Whole, Frame(cache, unclipped).Work);
        // Swapping the PopClip with a label or panel keeps pushes and pops balanced, but the
        // board's commands 8 to 10 fall outside the clip without changing themselves.
        var closedEarlier = new List<UiDraw>(board);
        (closedEarlier[8], closedEarlier[12]) = (closedEarlier[12], closedEarlier[8]);
        Frame(cache, board);
        Assert.Equal(UiLayerCache.Work.Whole, Frame(cache, closedEarlier).Work);
    }

    [Fact]
    public void A_new_window_size_a_shake_a_clear_colour_or_a_lost_picture_draws_it_whole()
    {
        var cache = new UiLayerCache();
        var board = Board();
        Frame(cache, board);
        // The commands stay the same and each key differs from Window in one respect, so only the
        // key can cause the redraw. Ending each round on Window gives the next key the same
        // starting point.
        foreach (var key in new[] { Window with { WindowWidth = 1080, WindowHeight = 1920 }, Window with { Shake = new Vector2(3, 0) }, Window with { Clear = Rgba32.White } })
        {
            Assert.Equal(UiLayerCache.Work.Whole, Frame(cache, board, key).Work);
            Assert.Equal(UiLayerCache.Work.Nothing, Frame(cache, board, key).Work);
            Assert.Equal(UiLayerCache.Work.Whole, Frame(cache, board).Work);   // and back
        }
        // The last frame had this same board and key, which alone would give Nothing.
        cache.Invalidate();
        Assert.Equal(UiLayerCache.Work.Whole, Frame(cache, board).Work);

        var none = Window with { WindowWidth = 0, WindowHeight = 0 };  // minimised: nothing is kept
        // The first Whole could come from the changed key; the second and third show that an empty
        // window keeps nothing between equal frames.
        for (int i = 0; i < 3; i++) Assert.Equal(UiLayerCache.Work.Whole, Frame(cache, board, none).Work);
    }
}
