using Ironyard.Game.Core;

namespace Ironyard.Game.Tests.Settings;

/// <summary>A game past its first-run training level, on the board of its second launch.</summary>
internal static class OnTheBoard
{
    public static GameHost Open()
    {
        var game = new GameHost().Launch();
        Assert.True(game.RunUntilScene(SceneNames.Map1));
        game = game.Restart();
        Assert.True(game.RunUntilScene(SceneNames.Merge));
        game.Host.RunFrames(2);
        return game;
    }

    /// <summary>The same saved data launched again, on the board.</summary>
    public static GameHost Relaunch(GameHost game)
    {
        var next = game.Restart();
        Assert.True(next.RunUntilScene(SceneNames.Merge));
        next.Host.RunFrames(2);
        return next;
    }
}
