/*
 * Launches the game as a separate process with a timed script, then judges the run from the files
 * it left: a dump for scene, labels and prefs, a picture for size and colours. Each test waits for
 * the run to end, checks the exit code, and only then reads the files, while its GameProcess is
 * still undisposed. Colours are compared as averages over areas given in fractions of the picture,
 * with loose thresholds instead of exact pixels.
 */
using System.Text.Json;

namespace Ironyard.Window.Tests;

/// <summary>The real game in a real window (under Xvfb where there is no display).</summary>
public class WindowTests
{
    /// <summary>
    /// Returns the first label with this name. When none matches, the exception carries the whole
    /// dump, so the failed test shows what the game did have on the screen.
    /// </summary>
    private static JsonElement Label(JsonElement dump, string name)
    {
        foreach (var l in dump.GetProperty("labels").EnumerateArray())
            if (l.GetProperty("name").GetString() == name) return l;
        throw new Xunit.Sdk.XunitException($"no label '{name}' in {dump}");
    }

    [Fact]
    public void The_loading_scene_draws_its_title_and_bar_and_the_dump_matches_the_screen()
    {
        using var game = new GameProcess();
        // Screenshot and dump share the time 1.0, so the rectangle read from the dump can be laid
        // over the picture.
        var r = game.Run("1.0 screenshot splash.png\n1.0 dump splash.json\n1.1 quit\n");
        Assert.True(r.ExitCode == 0, r.Stderr);

        var dump = game.ReadDump("splash.json");
        Assert.Equal("Splash", dump.GetProperty("scene").GetString());
        var title = Label(dump, "Title");
        Assert.Equal("IRONYARD", title.GetProperty("text").GetString());

        var shot = Picture.Load(game.PathOf("splash.png"));
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // The title's rectangle (canvas units, top-left origin) holds drawn text: many colours, bright letters.
        var rect = title.GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        // The rectangle is x, y, width, height on the 1080 by 1920 canvas; dividing gives
        // fractions that fit any picture size. A canvas x of 270 becomes 0.25, which is pixel 135
        // of 540.
        double x0 = rect[0] / 1080, y0 = rect[1] / 1920, x1 = (rect[0] + rect[2]) / 1080, y1 = (rect[1] + rect[3]) / 1920;
        Assert.True(shot.DistinctColours(x0, y0, x1, y1) > 40, "the title area should hold anti-aliased text");
        var corner = shot.Mean(0.02, 0.02, 0.1, 0.06);
        Assert.True(corner.B > corner.R && corner.B < 120, $"the background is a dark blue, got {corner}");
    }

    [Fact]
    public void A_landscape_window_letterboxes_the_portrait_canvas()
    {
        using var game = new GameProcess();
        var r = game.Run("1.0 screenshot wide.png\n1.1 quit\n", extra: new[] { "--window", "960x540" });
        Assert.True(r.ExitCode == 0, r.Stderr);
        var shot = Picture.Load(game.PathOf("wide.png"));
        Assert.Equal((960, 540), (shot.Width, shot.Height));
        // At a height of 540 a 9:16 canvas is about 304 pixels wide, leaving about 328 on each
        // side, or 34% of the width. The left 20% is therefore all bar, and 45% to 55% all canvas.
        var bar = shot.Mean(0.0, 0.1, 0.2, 0.9);
        Assert.True(bar.R < 3 && bar.G < 3 && bar.B < 3, $"the side bars are black, got {bar}");
        var middle = shot.Mean(0.45, 0.02, 0.55, 0.1);
        Assert.True(middle.B > 20, $"the canvas sits in the middle, got {middle}");
    }

    [Fact]
    public void First_launch_plays_the_training_map_and_the_next_launch_opens_the_board_with_100_coins_and_10_gems()
    {
        // Both launches go through this one GameProcess, because the second has to start from what
        // the first one saved.
        using var game = new GameProcess();
        var first = game.Run("3.0 screenshot map.png\n3.0 dump map.json\n3.1 quit\n");
        Assert.True(first.ExitCode == 0, first.Stderr);
        var map = game.ReadDump("map.json");
        Assert.Equal("Map1", map.GetProperty("scene").GetString());
        Assert.Equal(1, map.GetProperty("prefs").GetProperty("GunAdded").GetInt32());
        Assert.Equal(1, map.GetProperty("prefs").GetProperty("SlotState1").GetInt32());
        Assert.Equal("TRAINING", Label(map, "LevelTitle").GetProperty("text").GetString());

        // Before the first payout of the seeded gun (a second after the board opens).
        var second = game.Run("2.5 screenshot merge.png\n2.5 dump merge.json\n2.6 quit\n");
        Assert.True(second.ExitCode == 0, second.Stderr);
        var merge = game.ReadDump("merge.json");
        Assert.Equal("Merge", merge.GetProperty("scene").GetString());
        Assert.Equal("100", Label(merge, "CoinText").GetProperty("text").GetString());
        Assert.Equal("10", Label(merge, "GemText").GetProperty("text").GetString());

        var shot = Picture.Load(game.PathOf("merge.png"));
        // The coin icon at the left of the header is gold; the gem icon at the right is cyan.
        var coin = shot.Mean(0.065, 0.03, 0.11, 0.06);
        Assert.True(coin.R > 180 && coin.G > 120 && coin.B < 120, $"coin icon is gold, got {coin}");
        var gem = shot.Mean(0.63, 0.052, 0.65, 0.066);
        Assert.True(gem.B > 150 && gem.R < 120, $"gem icon is cyan, got {gem}");
    }
}
