/*
 * Checks that the game's dump reports what a player can see, using the gun shop, which covers the
 * board and holds a list longer than its window. One scripted run dumps the board, the open shop
 * and the scrolled shop, and the assertions compare the three.
 */
using System.Text.Json;

namespace Ironyard.Window.Tests;

/// <summary>The dump lists what is on screen: not what a panel covers, nor rows scrolled out of a list.</summary>
public class DumpTests
{
    private static List<string> Texts(JsonElement dump, string name) =>
        dump.GetProperty("labels").EnumerateArray().Where(l => l.GetProperty("name").GetString() == name).Select(l => l.GetProperty("text").GetString()!).ToList();

    private static bool HasButton(JsonElement dump, string name) =>
        dump.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() == name);

    [Fact]
    public void The_shop_lists_only_the_rows_in_its_window_and_hides_the_board_under_it()
    {
        using var game = new GameProcess();
        // The first launch on a fresh profile plays the training level; this short run uses it up
        // so that the next one opens on the board.
        var seed = game.Run("2.5 quit\n", headless: true);
        Assert.True(seed.ExitCode == 0, seed.Stderr);
        var r = game.Run($"""
            3 dump {game.PathOf("board.json")}
            +0.1 tap @ShopButton
            +1.5 dump {game.PathOf("top.json")}
            +0 drag 540 1500 540 500 0.5
            +1.5 dump {game.PathOf("scrolled.json")}
            +0.1 quit
            """, headless: true);
        Assert.True(r.ExitCode == 0, r.Stderr);

        var board = game.ReadDump("board.json");
        Assert.True(HasButton(board, "BuyButton"));
        Assert.Contains("RECYCLE", Texts(board, "RecycleCaption"));

        var top = game.ReadDump("top.json");
        Assert.False(HasButton(top, "BuyButton"), "the board's buy button lies under the shop");
        Assert.Empty(Texts(top, "RecycleCaption"));
        var rows = Texts(top, "GunLevel");
        Assert.Contains("LV. 1", rows);
        Assert.InRange(rows.Count, 5, 12); // the rows in the list's window, not all 46
        Assert.DoesNotContain("LV. 46", rows);
        foreach (var label in top.GetProperty("labels").EnumerateArray())
        {
            // The rectangle is x, y, width, height, so adding the size to the position gives the
            // far edges to hold against the 1080 by 1920 canvas.
            var rect = label.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            Assert.True(rect[0] >= 0 && rect[1] >= 0 && rect[0] + rect[2] <= 1080 && rect[1] + rect[3] <= 1920, $"{label} is on the canvas");
        }

        var scrolled = Texts(game.ReadDump("scrolled.json"), "GunLevel");
        Assert.DoesNotContain("LV. 1", scrolled);
        // Skipping four characters turns "LV. 12" into 12; some row must now exceed the highest
        // level listed before the drag.
        Assert.Contains(scrolled, t => int.Parse(t[4..]) > rows.Max(x => int.Parse(x[4..])));
    }
}
