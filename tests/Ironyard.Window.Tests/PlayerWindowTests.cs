using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Ironyard.Window.Tests;

/// <summary>The training level played in first person: the gun in hand, dragging the view across the enemies until the gun hits and kills.</summary>
public class PlayerWindowTests
{
    private static IEnumerable<string> Labels(JsonElement dump) =>
        dump.GetProperty("labels").EnumerateArray().Select(l => l.GetProperty("text").GetString() ?? "");

    /// <summary>The first number of a "shown/total" label such as the kill counter "1/5" or the magazine "7/8".</summary>
    private static (int Now, int Of)? Fraction(JsonElement dump, Func<(int, int), bool> which)
    {
        foreach (var text in Labels(dump))
        {
            var m = Regex.Match(text, @"^(\d+)/(\d+)$");
            if (!m.Success) continue;
            var f = (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            if (which(f)) return f;
        }
        return null;
    }

    private static int CyanPixels(Picture p)
    {
        int n = 0;
        for (int y = (int)(0.3 * p.Height); y < (int)(0.7 * p.Height); y++)
            for (int x = 0; x < p.Width; x++)
                if (p.At(x, y) is var (r, g, b) && r < 60 && g > 190 && b > 200) n++;
        return n;
    }

    [Fact]
    public void A_fresh_profile_plays_the_training_level_with_the_gun_in_hand_and_drags_onto_the_enemies()
    {
        using var game = new GameProcess();
        // The first launch plays the training level at once. Four slow sweeps of the view across the
        // compound; the gun fires by itself whenever the screen centre rests on a soldier.
        var script = new StringBuilder();
        script.AppendLine($"5.5 screenshot {game.PathOf("start.png")}");
        script.AppendLine($"5.5 dump {game.PathOf("start.json")}");
        const int dumps = 40;
        for (int i = 0; i < dumps; i++)
        {
            double t = 6.0 + i * 0.5;
            string at = t.ToString("0.00", CultureInfo.InvariantCulture);
            if (i % 9 == 0 && i < 36)
            {
                bool right = i / 9 % 2 == 0;
                script.AppendLine(right ? $"{at} drag 140 1300 940 1300 4.0" : $"{at} drag 940 1300 140 1300 4.0");
            }
            script.AppendLine($"{at} dump {game.PathOf($"d{i}.json")}");
            if (i is >= 2 and <= 24 && i % 2 == 0) script.AppendLine($"{at} screenshot {game.PathOf($"hit{i}.png")}");
        }
        script.AppendLine($"26.4 screenshot {game.PathOf("after.png")}");
        script.AppendLine("26.5 quit");
        var r = game.Run(script.ToString(), fixedStep: 0.0333f);
        Assert.True(r.ExitCode == 0, r.Stderr);

        var start = game.ReadDump("start.json");
        Assert.Equal("Map1", start.GetProperty("scene").GetString());
        Assert.Contains("DRAG TO AIM", Labels(start));
        // The magazine (the gun may have fired already at a soldier walking through the crosshair's ring).
        var magazine = start.GetProperty("labels").EnumerateArray().Where(l => l.GetProperty("name").GetString() == "AmmoText")
            .Select(l => l.GetProperty("text").GetString() ?? "").FirstOrDefault() ?? "";
        var full = Fraction(start, f => $"{f.Item1}/{f.Item2}" == magazine && f.Item2 > 0);
        Assert.NotNull(full);

        var all = Enumerable.Range(0, dumps).Select(i => game.ReadDump($"d{i}.json")).ToList();
        Assert.DoesNotContain("DRAG TO AIM", Labels(all[2]));
        Assert.Equal(1, all[^1].GetProperty("prefs").GetProperty("DragToAim").GetInt32());
        Assert.Contains(all, d => Labels(d).Any(t => Regex.IsMatch(t, @"^\d+( ×2)?$"))); // damage: no plus, as a coin gain has
        Assert.True(all.Any(d => Fraction(d, f => f.Item2 == full!.Value.Of && f.Item1 < f.Item2) != null), "the gun fired rounds from its magazine");
        var kills = Fraction(all[^1], f => f.Item2 != full!.Value.Of);
        Assert.True(kills is { Now: >= 1 }, $"a soldier should fall, kills {kills}");
        // The soldiers fight back: their rifle shots are heard while they stand.
        Assert.Contains(all, d => d.GetProperty("sounds").EnumerateArray().Any(e => e.GetString() == "Fire/P1"));

        // The pictures: the grey gun in the lower right over the orange sand, and a floating hit number.
        var shot = Picture.Load(game.PathOf("start.png"));
        var gun = shot.Mean(0.66, 0.75, 0.80, 0.80);
        var sand = shot.Mean(0.05, 0.80, 0.30, 0.90);
        Assert.True(Math.Abs(gun.R - gun.B) < 30 && gun.R < 140, $"the gun is dark grey, got {gun}");
        Assert.True(sand.R > sand.B + 60, $"the ground is sand, got {sand}");
        // The soldiers have arrived: their cyan health bars stand over the compound.
        Assert.True(CyanPixels(shot) > 60, "the soldiers' health bars are drawn");
        Assert.True(CyanPixels(Picture.Load(game.PathOf("after.png"))) < CyanPixels(shot), "a fallen soldier's bar is gone");
        int CoralPixels(Picture hit)
        {
            int coral = 0;
            for (int y = (int)(0.30 * hit.Height); y < (int)(0.50 * hit.Height); y++)
                for (int x = (int)(0.30 * hit.Width); x < (int)(0.75 * hit.Width); x++)
                    // The number's coral: the sand is yellower, the walls and crates darker, the sky blue.
                    if (hit.At(x, y) is var (cr, cg, cb) && cr > 235 && cg is > 100 and < 150 && cb is > 85 and < 125) coral++;
            return coral;
        }
        // While the soldiers fall, one of the pictures catches a number.
        int coral = Enumerable.Range(1, 12).Select(k => CoralPixels(Picture.Load(game.PathOf($"hit{2 * k}.png")))).Max();
        Assert.True(coral > 20, $"a coral damage number floats out from the crosshair, {coral} coral pixels");
    }
}
