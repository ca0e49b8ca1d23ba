using System.Globalization;
using Ironyard.Engine;
using Ironyard.Game.Level;
using Ironyard.Game.Platform;
using Ironyard.Game.Core;

namespace Ironyard.Game.Tests.Maps;

/// <summary>
/// A level made ahead during the loading wait (its layout, enemies, gun, hostage, canvases and map
/// world) takes over as the same scene its build would make at the switch, and plays the same.
/// </summary>
public class MapStagingTests
{
    /// <summary>Every object of the scene in tree order: its path, whether it is shown, its components and its pose.</summary>
    private static List<string> Tree(Runtime rt)
    {
        var lines = new List<string>();
        void Walk(GameObject go, string path)
        {
            var t = go.Transform;
            string pose = string.Create(CultureInfo.InvariantCulture, $"{t.Position.X:0.###},{t.Position.Y:0.###},{t.Position.Z:0.###}");
            lines.Add($"{path}/{go.Name} {go.ActiveSelf} {go.Tag} {pose} [{string.Join(",", go.Components.Select(c => c.GetType().Name + (c.Enabled ? "" : "-")))}]");
            foreach (var child in t.Children) Walk(child.GameObject, path + "/" + go.Name);
        }
        foreach (var root in rt.SceneRoots) Walk(root, "");
        return lines;
    }

    /// <summary>
    /// Level 20 from the first launch's level, through a background load that stages it first (and
    /// returns how many frames that took), or by a direct switch after as many frames (so both take
    /// over at the same moment of the game).
    /// </summary>
    private static (GameHost Game, List<string> Tree, int Frames) Open(int? waitFrames)
    {
        GameStatics.Reset();
        var game = new GameHost();
        game.Launch();
        Assert.True(game.RunUntilScene(SceneNames.Map1));
        LevelLoader.CurrentLevel = 20;
        string scene = SceneNames.Map(LevelDescription.me!.allLevels[19].MapId);
        int frames = 0;
        if (waitFrames == null)
        {
            var op = game.Runtime.LoadSceneAsync(scene);
            op.AllowSceneActivation = false;
            for (; frames < 3000 && !op.IsStaged; frames++)
            {
                game.Host.RunFrames(1);
                Thread.Sleep(1); // the preparation runs on a worker
            }
            Assert.True(op.IsStaged);
            Assert.True(game.Runtime.Templates.MadeAheadCount > 30, "the layout, every enemy with its death body, and the gun are made ahead");
            op.AllowSceneActivation = true;
            game.Host.RunFrames(2); // allowed in this frame, it takes over in the next
        }
        else
        {
            game.Host.RunFrames(waitFrames.Value + 1);
            game.Runtime.LoadScene(scene);
            game.Host.RunFrames(1);
        }
        Assert.Equal(scene, game.Scene);
        Assert.Equal(0, game.Runtime.Templates.MadeAheadCount);
        return (game, Tree(game.Runtime), frames);
    }

    [Fact]
    public void A_level_made_ahead_is_the_scene_its_build_makes_and_its_first_wave_comes_the_same()
    {
        var (ahead, staged, frames) = Open(waitFrames: null);
        ahead.Host.Step(4f);
        var aheadAfter = Tree(ahead.Runtime);

        var (direct, built, _) = Open(waitFrames: frames);
        int diff = Enumerable.Range(0, Math.Min(built.Count, staged.Count)).FirstOrDefault(i => built[i] != staged[i], -1);
        Assert.True(diff < 0, diff < 0 ? "" : $"line {diff}: built {built[diff]}, made ahead {staged[diff]}");
        Assert.Equal(built, staged);
        Assert.True(built.Count > 1000, "the whole level is compared");

        direct.Host.Step(4f);
        Assert.Equal(aheadAfter, Tree(direct.Runtime));
    }
}
