/*
 * Launches the game with a timed script, lets it exit, and then checks the JSON dumps and pictures
 * the script left behind. Each test first makes a short run through PastFirstRun and then its own
 * run on the same GameProcess, whose saved state lets the second launch open on the merge board.
 * There F9, with the --dev switch, asks for a rewarded video. The small helpers read the ads
 * state, buttons and labels out of a dump.
 */
using System.Text.Json;

namespace Ironyard.Window.Tests;

/// <summary>Rewarded videos of the simulated advertising service in the real window, over the merge board.</summary>
public class AdsWindowTests
{
    private static JsonElement Ads(JsonElement dump) => dump.GetProperty("ads");

    private static bool HasButton(JsonElement dump, string name) =>
        dump.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() == name);

    /// <summary>
    /// Throws when no label has this name, so a missing countdown fails the test, whereas HasButton
    /// just answers false.
    /// </summary>
    private static string LabelText(JsonElement dump, string name) =>
        dump.GetProperty("labels").EnumerateArray().First(l => l.GetProperty("name").GetString() == name).GetProperty("text").GetString()!;

    /// <summary>A first headless run plays the training start, so the next launch opens the board.</summary>
    private static void PastFirstRun(GameProcess game)
    {
        var seed = game.Run("2.5 quit\n", headless: true);
        Assert.True(seed.ExitCode == 0, seed.Stderr);
    }

    [Fact]
    public void A_video_shows_over_the_board_with_its_countdown_and_pays_only_when_watched_to_the_end()
    {
        using var game = new GameProcess();
        PastFirstRun(game);
        string P(string name) => game.PathOf(name);
        // A time with a plus counts from the line before, so the first video opens at 3 s and is
        // closed at 5 s, before its reward. The second opens at 7 s and is dumped at 12.5 s, after
        // 5.5 s of play, which must be enough to earn it. Shortening that wait can leave the
        // countdown still running.
        var r = game.Run($"""
            3 key f9
            +1 screenshot {P("ad.png")}
            +0 dump {P("ad.json")}
            +1 tap @AdClose
            +0.5 dump {P("early.json")}
            +1.5 key f9
            +5.5 dump {P("earned.json")}
            +0 tap @AdClose
            +0.5 dump {P("after.json")}
            +0 screenshot {P("after.png")}
            +0.1 quit
            """, extra: "--dev");
        Assert.True(r.ExitCode == 0, r.Stderr);

        var ad = game.ReadDump("ad.json");
        Assert.Equal("Merge", ad.GetProperty("scene").GetString());
        Assert.Equal("rewarded", Ads(ad).GetProperty("showing").GetString());
        Assert.True(Ads(ad).GetProperty("frozen").GetBoolean());
        Assert.StartsWith("Reward in ", LabelText(ad, "AdCountdown"));
        Assert.True(HasButton(ad, "AdClose"));

        // Picture areas are fractions of the width and height, from left and top to right and
        // bottom.
        var shot = Picture.Load(game.PathOf("ad.png"));
        var card = shot.Mean(0.2, 0.5, 0.8, 0.52);
        Assert.True(card.R > 180 && card.B < 90, $"the advertisement's card is orange, got {card}");
        Assert.True(shot.DistinctColours(0.3, 0.4, 0.75, 0.65) > 30, "the card holds its drawing");
        var margin = shot.Mean(0.0, 0.9, 1.0, 0.93);
        Assert.True(margin.R < 50 && margin.G < 50 && margin.B < 60, $"the board behind is darkened, got {margin}");

        var early = game.ReadDump("early.json");
        Assert.Equal("", Ads(early).GetProperty("showing").GetString());
        Assert.Equal(0, Ads(early).GetProperty("rewardsPaid").GetInt32());
        Assert.False(Ads(early).GetProperty("frozen").GetBoolean());

        var earned = game.ReadDump("earned.json");
        Assert.Equal("Reward earned", LabelText(earned, "AdCountdown"));
        Assert.Equal(0, Ads(earned).GetProperty("rewardsPaid").GetInt32()); // paid once the video is closed

        // The count covers the whole run, so exactly 1 also shows that the video closed early
        // added nothing.
        var after = game.ReadDump("after.json");
        Assert.Equal(1, Ads(after).GetProperty("rewardsPaid").GetInt32());
        Assert.False(HasButton(after, "AdClose"));
        Assert.Equal("Merge", after.GetProperty("scene").GetString());
        // This is the strip that was orange under the card; more blue than red there means the
        // card has gone.
        var board = Picture.Load(game.PathOf("after.png")).Mean(0.2, 0.5, 0.8, 0.52);
        Assert.True(board.B > board.R && board.R < 90, $"the board is back, got {board}");
    }

    [Theory]
    [InlineData("nofill", false)]
    [InlineData("fail", true)]
    public void With_no_fill_or_failing_showings_a_request_shows_nothing_and_the_game_keeps_running(string mode, bool videoReady)
    {
        using var game = new GameProcess();
        PastFirstRun(game);
        // Only the dump is checked, so no window is needed; it is taken one second after the
        // request.
        var r = game.Run($"4 key f9\n+1 dump {game.PathOf("d.json")}\n+0.1 quit\n", headless: true, extra: new[] { "--ads", mode, "--dev" });
        Assert.True(r.ExitCode == 0, r.Stderr);
        var d = game.ReadDump("d.json");
        Assert.Equal("", Ads(d).GetProperty("showing").GetString());
        Assert.False(Ads(d).GetProperty("frozen").GetBoolean());
        Assert.Equal(videoReady, Ads(d).GetProperty("videoReady").GetBoolean()); // a failed showing makes way for the next load
        Assert.Equal(0, Ads(d).GetProperty("rewardsPaid").GetInt32());
    }
}
