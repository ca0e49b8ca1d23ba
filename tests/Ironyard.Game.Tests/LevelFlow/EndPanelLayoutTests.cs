using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Services.Ads;

namespace Ironyard.Game.Tests.LevelFlow;

/// <summary>The end panel's buttons close up when some are not offered, and its coin pill leaves the level's name whole.</summary>
public class EndPanelLayoutTests
{
    private static LevelSpec Forty() => new() { Waves = new[] { new[] { 10, 10, 10, 10 } } };

    private static Rect At(LevelFixture level, string name) => ((RectTransform)level.Runtime.Find(name)!.Transform).CanvasRect;

    /// <summary>The shown end buttons, each as "name@x,y" (its centre from the screen's centre line, and its height).</summary>
    private static string Buttons(LevelFixture level) => string.Join(" ", new[] { "DoubleButton", "NextButton", "RetryButton", "HomeButton" }
        .Where(n => level.Runtime.Find(n) != null)
        .Select(n => $"{n}@{MathF.Round(At(level, n).Center.X - 540f)},{MathF.Round(At(level, n).Center.Y)}"));

    /// <remarks>The top row stands at 680 (its top edge at 750), HOME below it at 510; on the training's
    /// panel HOME moves up to the top row's edge.</remarks>
    [Theory]
    [InlineData("won", "DoubleButton@-225,680 NextButton@225,680 HomeButton@0,510")]
    [InlineData("won+video", "NextButton@0,680 HomeButton@0,510")]
    [InlineData("lost", "RetryButton@0,680 HomeButton@0,510")]
    [InlineData("last", "DoubleButton@0,680 HomeButton@0,510")]
    [InlineData("training", "HomeButton@0,690")]
    public void The_end_buttons_close_up_around_the_centre(string ending, string expected)
    {
        int n = ending switch { "last" => LevelFixture.Count - 1, "training" => LevelFixture.Count, _ => 3 };
        var level = new LevelFixture().Define(n, Forty()).Open(n).Begin();
        Assert.True(level.Host.RunUntil(() => AdController.reward_video_ready, 2f));
        if (ending == "lost") level.Manager.Failed();
        else level.ClearLevel();
        level.Host.Step(2.2f);
        if (ending == "won+video")
        {
            level.Host.Pointer.Tap("DoubleButton");
            level.Ads.Current!.Finish(earned: true);
            level.Host.Step(1.3f);
        }
        Assert.Equal(expected, Buttons(level));

        // The balance pill sits between the level's name at the top of the screen and the card.
        var title = At(level, "LevelTitle");
        var pill = At(level, "CoinPill");
        var card = ((RectTransform)(ending == "lost" ? level.Manager.failed! : level.Manager.completed!).Transform.Find("Card")!).CanvasRect;
        Assert.True(pill.YMax < title.Y, $"pill {pill} under the title {title}");
        Assert.True(pill.Y > card.YMax, $"pill {pill} above the card {card}");
    }
}
