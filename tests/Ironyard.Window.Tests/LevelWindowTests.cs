using System.Text.Json;

namespace Ironyard.Window.Tests;

/// <summary>A level in the real window: the loadout, the start, the pause panel and the way home.</summary>
public class LevelWindowTests
{
    private static JsonElement? Labelled(JsonElement dump, string text)
    {
        foreach (var l in dump.GetProperty("labels").EnumerateArray())
            if (l.GetProperty("text").GetString() == text) return l;
        return null;
    }

    private static bool HasButton(JsonElement dump, string name) =>
        dump.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() == name);

    [Fact]
    public void A_level_shows_its_loadout_starts_pauses_and_goes_home()
    {
        using var game = new GameProcess();
        // The very first launch plays the training level at once; the board comes on the next launch.
        var first = game.Run($"3.0 dump {game.PathOf("training.json")}\n3.1 quit\n");
        Assert.True(first.ExitCode == 0, first.Stderr);
        var training = game.ReadDump("training.json");
        Assert.Equal("Map1", training.GetProperty("scene").GetString());
        Assert.Equal(1.0, training.GetProperty("timeScale").GetDouble());

        string script = string.Join('\n',
            "2.5 tap @PlayButton",
            $"+3.5 screenshot {game.PathOf("loadout.png")}",
            $"+0 dump {game.PathOf("loadout.json")}",
            "+0.1 tap @StartButton",
            $"+1.0 screenshot {game.PathOf("playing.png")}",
            $"+0 dump {game.PathOf("playing.json")}",
            "+0.1 tap @PauseButton",
            $"+0.5 screenshot {game.PathOf("paused.png")}",
            $"+0 dump {game.PathOf("paused.json")}",
            "+0.1 tap @HomeButton",
            $"+3.0 dump {game.PathOf("home.json")}",
            "+0.1 quit", "");
        // No advertisement fills, so going home is not held by an interstitial over the game.
        var r = game.Run(script, fixedStep: 1f / 30f, extra: new[] { "--ads", "nofill" });
        Assert.True(r.ExitCode == 0, r.Stderr);

        var loadout = game.ReadDump("loadout.json");
        Assert.Equal("Map1", loadout.GetProperty("scene").GetString());
        Assert.Equal(0.0, loadout.GetProperty("timeScale").GetDouble());
        Assert.NotNull(Labelled(loadout, "LEVEL 1"));
        Assert.NotNull(Labelled(loadout, "START"));
        Assert.True(HasButton(loadout, "StartButton"));

        var playing = game.ReadDump("playing.json");
        Assert.Equal(1.0, playing.GetProperty("timeScale").GetDouble());
        Assert.Null(Labelled(playing, "START"));
        Assert.Equal(2, playing.GetProperty("prefs").GetProperty("continue").GetInt32());

        var paused = game.ReadDump("paused.json");
        Assert.Equal(0.0, paused.GetProperty("timeScale").GetDouble());
        Assert.NotNull(Labelled(paused, "PAUSED"));

        var home = game.ReadDump("home.json");
        Assert.Equal("Merge", home.GetProperty("scene").GetString());

        // The pictures: the start button is green in the middle of the loadout card; the pause panel
        // dims the screen behind a dark card with the green resume button.
        var shot = Picture.Load(game.PathOf("loadout.png"));
        var start = shot.Mean(0.26, 0.635, 0.36, 0.675);
        Assert.True(start.G > 120 && start.G > start.R + 40 && start.G > start.B + 40, $"the start button is green, got {start}");
        var pausedShot = Picture.Load(game.PathOf("paused.png"));
        var resume = pausedShot.Mean(0.27, 0.45, 0.38, 0.49);
        Assert.True(resume.G > 120 && resume.G > resume.R + 40, $"the resume button is green, got {resume}");
        var playingShot = Picture.Load(game.PathOf("playing.png"));
        Assert.True(playingShot.DistinctColours(0.0, 0.0, 1.0, 0.1) > 20, "the top bar of the display should be drawn");
    }
}
