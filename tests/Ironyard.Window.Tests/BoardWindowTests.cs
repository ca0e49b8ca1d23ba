using System.Globalization;
using System.Text.Json;
using Ironyard.Game.Platform;

namespace Ironyard.Window.Tests;

/// <summary>The merge board in the real window: a dragged gun merges, is saved and drawn; a held gun lights its twins.</summary>
public class BoardWindowTests
{
    // The board's tiles are 228 canvas units with 16 between them; a level badge sits 80 up and left of its gun's centre.
    private const double Pitch = 244, BadgeOffset = 80, Tile = 228;

    private static void Seed(GameProcess game, int maxProp, params (int Slot, int Level)[] guns)
    {
        Directory.CreateDirectory(game.Profile);
        using var store = SqlitePreferenceStore.Open(game.Profile);
        store.SetInt("GunAdded", 1);
        store.SetInt("MaxProp", maxProp);
        foreach (var (slot, level) in guns) store.SetInt("SlotState" + slot.ToString(CultureInfo.InvariantCulture), level);
    }

    /// <summary>Canvas centres (top-left origin) of the guns showing a level badge with this text.</summary>
    private static List<(double X, double Y)> GunsOfLevel(JsonElement dump, int level)
    {
        var list = new List<(double, double)>();
        foreach (var l in dump.GetProperty("labels").EnumerateArray())
        {
            if (l.GetProperty("name").GetString() != "Level" || l.GetProperty("text").GetString() != level.ToString(CultureInfo.InvariantCulture)) continue;
            var r = l.GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()).ToArray();
            list.Add((r[0] + r[2] / 2 + BadgeOffset, r[1] + r[3] / 2 + BadgeOffset));
        }
        return list;
    }

    private static (double, double, double, double) Area(double cx, double cy, double half) =>
        ((cx - half) / 1080, (cy - half) / 1920, (cx + half) / 1080, (cy + half) / 1920);

    /// <summary>
    /// Interface frames come from a kept picture drawn again only where commands changed; every
    /// screenshot is also taken with that picture drawn whole (IRONYARD_CHECK_PICTURE=1), and the two
    /// must be the same to the pixel: while a held gun moves over the board (its twins lit, the hand and
    /// the coins' numbers moving) and after it is let go.
    /// </summary>
    [Fact]
    public void The_board_drawn_again_only_where_it_changed_looks_exactly_as_when_drawn_whole()
    {
        const string script = "2.8 press @Slot0\n3.0 move 400 900\n3.1 screenshot held-1.png\n3.4 move 700 1250\n3.43 screenshot held-2.png\n" +
            "3.6 move 880 1500\n3.6 release\n4.0 screenshot idle-1.png\n4.53 screenshot idle-2.png\n4.6 quit\n";
        using var game = new GameProcess();
        Seed(game, 12, (0, 5), (4, 5), (9, 5), (2, 7), (7, 8), (13, 11));
        var r = game.Run(script, new Dictionary<string, string> { ["IRONYARD_CHECK_PICTURE"] = "1" });
        Assert.True(r.ExitCode == 0, r.Stderr);
        foreach (var shot in new[] { "held-1", "held-2", "idle-1", "idle-2" })
        {
            var patched = Picture.Load(game.PathOf(shot + ".png"));
            var whole = Picture.Load(game.PathOf(shot + ".whole.png"));
            Assert.True(patched.PixelsDifferingFrom(whole) == 0, $"{shot}: {patched.PixelsDifferingFrom(whole)} pixels differ");
        }
        // The moments differ, so the comparison saw the picture change.
        Assert.True(Picture.Load(game.PathOf("held-1.png")).PixelsDifferingFrom(Picture.Load(game.PathOf("held-2.png"))) > 1000);
    }

    [Fact]
    public void A_gun_dragged_onto_its_twin_becomes_the_next_level_saved_and_drawn_in_the_target_slot()
    {
        using var game = new GameProcess();
        Seed(game, 10, (0, 3), (5, 3));
        var r = game.Run($"2.8 drag @Slot0 @Slot5 0.4\n4.4 screenshot {game.PathOf("merged.png")}\n4.4 dump {game.PathOf("merged.json")}\n4.5 quit\n");
        Assert.True(r.ExitCode == 0, r.Stderr);

        var dump = game.ReadDump("merged.json");
        Assert.Equal("Merge", dump.GetProperty("scene").GetString());
        var prefs = dump.GetProperty("prefs");
        Assert.Equal(0, prefs.GetProperty("SlotState0").GetInt32());
        Assert.Equal(4, prefs.GetProperty("SlotState5").GetInt32());
        Assert.Equal(1, prefs.GetProperty("TotalMerge").GetInt32());
        Assert.Empty(GunsOfLevel(dump, 3));
        var (x, y) = Assert.Single(GunsOfLevel(dump, 4));

        var shot = Picture.Load(game.PathOf("merged.png"));
        // The target tile holds a drawn gun; the emptied tile is just its flat inset.
        var (x0, y0, x1, y1) = Area(x, y, Tile * 0.35);
        Assert.True(shot.DistinctColours(x0, y0, x1, y1) > 60, "the merged gun is drawn in the target slot");
        var (e0, f0, e1, f1) = Area(x - Pitch, y - Pitch, Tile * 0.35);
        Assert.True(shot.DistinctColours(e0, f0, e1, f1) < 6, "the dragged slot is empty");
        var badge = shot.Mean((x - BadgeOffset - 20) / 1080, (y - BadgeOffset - 12) / 1920, (x - BadgeOffset + 20) / 1080, (y - BadgeOffset + 12) / 1920);
        Assert.True(badge.B > badge.R && badge.R > 60, $"the level badge is drawn, got {badge}");
    }

    [Fact]
    public void A_held_gun_on_a_full_board_lights_its_twins_opens_the_recycle_lid_and_follows_the_pointer()
    {
        using var game = new GameProcess();
        var guns = Enumerable.Range(0, 16).Select(i => (i, i is 2 or 8 or 14 ? 3 : 4 + i % 5)).ToArray();
        Seed(game, 14, guns);
        var r = game.Run($"2.8 press @Slot2\n+0.1 move 600 1000\n+0.1 move 560 1080\n+0.6 screenshot {game.PathOf("held.png")}\n+0 dump {game.PathOf("held.json")}\n+0.1 release\n+0.2 quit\n");
        Assert.True(r.ExitCode == 0, r.Stderr);

        var dump = game.ReadDump("held.json");
        var twins = GunsOfLevel(dump, 3);
        Assert.Equal(3, twins.Count);
        var shot = Picture.Load(game.PathOf("held.png"));

        // The two twins left on the board wear a gold rim; the held gun's own tile and the others do not.
        double Rim(double cx, double cy)
        {
            var m = shot.Mean((cx - Tile / 2 - 6) / 1080, (cy - 30) / 1920, (cx - Tile / 2 + 2) / 1080, (cy + 30) / 1920);
            return m.R - m.B;
        }
        var lit = twins.Where(t => Rim(t.X, t.Y) > 100).ToList();
        Assert.Equal(2, lit.Count);
        var others = GunsOfLevel(dump, 5);
        Assert.All(others, o => Assert.True(Rim(o.X, o.Y) < 20, "a gun of another level stays unlit"));

        // The drag image is drawn under the pointer, over the gap between tiles.
        var (x0, y0, x1, y1) = Area(560, 1080, 60);
        Assert.True(shot.DistinctColours(x0, y0, x1, y1) > 40, "the dragged gun is drawn at the pointer");

        // Level 3 is below the best (14) by more than two: the recycle slot's lid opens and turns red.
        var bin = shot.Mean(0.12, 0.765, 0.16, 0.8);
        Assert.True(bin.R > 150 && bin.G < 110, $"the open bin is red, got {bin}");
    }
}
