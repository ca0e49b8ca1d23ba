namespace Ironyard.Window.Tests;

/// <summary>The developers' aids work with <c>--dev</c> and do nothing for a player: the same keys, the
/// same moments, with and without the option.</summary>
public class DeveloperAidsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void F9_and_the_layout_keys_act_only_with_dev(bool dev)
    {
        using var game = new GameProcess();
        string[] extra = dev ? ["--dev"] : [];

        // The first launch plays the training level: D shows the layout view, Up would open the next level.
        var level = game.Run($"4 key d\n+0.1 key up\n+0.3 dump {game.PathOf("level.json")}\n+0.1 quit\n", headless: true, extra: extra);
        Assert.True(level.ExitCode == 0, level.Stderr);
        string scene = game.ReadDump("level.json").GetProperty("scene").GetString()!;
        if (dev) Assert.Equal("Splash", scene); // on its way to the next level
        else Assert.Equal("Map1", scene);

        // The next launch opens the board, where a video is ready within a second: F9 would show it for nothing.
        var board = game.Run($"4 dump {game.PathOf("before.json")}\n+0.1 key f9\n+1 dump {game.PathOf("after.json")}\n+0.1 quit\n", headless: true, extra: extra);
        Assert.True(board.ExitCode == 0, board.Stderr);
        var before = game.ReadDump("before.json").GetProperty("ads");
        var after = game.ReadDump("after.json").GetProperty("ads");
        Assert.Equal("Merge", game.ReadDump("after.json").GetProperty("scene").GetString());
        Assert.True(before.GetProperty("videoReady").GetBoolean());
        Assert.Equal(dev ? "rewarded" : "", after.GetProperty("showing").GetString());
        Assert.Equal(dev ? false : true, after.GetProperty("videoReady").GetBoolean()); // shown, it is used up
        Assert.Equal(0, after.GetProperty("rewardsPaid").GetInt32());
    }
}
