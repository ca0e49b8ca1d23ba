using Ironyard.Testing;
using static Ironyard.Testing.LevelView;

namespace Ironyard.Campaign.Tests;

/// <summary>The dump's enemies as a script aims by them: points in front of the camera, enemies behind it marked so and placed by bearing.</summary>
public class DumpAimTests
{
    [Fact]
    public void Turning_the_view_round_marks_the_enemies_behind_the_camera_with_their_bearing()
    {
        string folder = Path.Combine(Path.GetTempPath(), "ironyard-dump-aim-" + Guid.NewGuid().ToString("N")[..8]);
        string profile = Path.Combine(folder, "profile");
        LevelRun.SeedProfile(profile, 1, 1);
        try
        {
            using var game = new LockStepGame(profile, headless: true);
            game.After(3.0);
            game.Send("+0.05 tap @PlayButton");
            for (int i = 0; i < 80 && !Has(game.After(0.25)!.Value, "StartButton"); i++) { }
            game.Send("+0.05 tap @StartButton");
            System.Text.Json.JsonElement d = default;
            for (int i = 0; i < 60 && Targets(d = game.After(0.25)!.Value).Count == 0; i++) { }
            var ahead = Targets(d);
            Assert.NotEmpty(ahead);
            Assert.All(ahead, e => Assert.True(!e.Behind && Math.Abs(e.Bearing) < 90, $"{e} is ahead"));

            // Drag the view half a turn (a degree takes about 20 units of drag), a stroke at a time.
            for (int stroke = 0; stroke < 5; stroke++)
            {
                game.Send("+0.05 press 150 1250");
                for (int x = 150; x <= 930; x += 60) game.Send($"+0.034 move {x} 1250");
                game.Send("+0.05 release");
            }
            d = game.After(1.0)!.Value;
            var enemies = Enemies(d).Where(e => e.Alive).ToList();
            Assert.Contains(enemies, e => e.Behind);
            Assert.All(enemies.Where(e => e.Behind), e =>
            {
                Assert.Null(e.X);
                Assert.True(Math.Abs(e.Bearing) > 90, $"{e.Name} behind at a bearing of {e.Bearing}");
            });
            game.Quit();
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
                // Left for the system's temp clean-up.
            }
        }
    }
}
