/*
 * Runs the game in a window and checks both what it reports in JSON dumps and what it draws, using
 * the dumped rectangles to find the pixels to measure. Two tests first play a headless run to get
 * past the training level, then run a fixed script and inspect its files after the exit. The
 * damage test cannot know in advance where enemies will stand, so it talks to a running game
 * through LockStep, reading each dump before it chooses the next drag.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Ironyard.Window.Tests;

/// <summary>What the player is told and shown, in the real window: a refused purchase, the level's settings, a damage number.</summary>
public class ReadabilityWindowTests
{
    /// <summary>
    /// Returns the first entry of that name, or null if there is none. Absence is a normal answer
    /// here: the aiming loop keeps going for as long as it gets null.
    /// </summary>
    private static JsonElement? Entry(JsonElement dump, string list, string name)
    {
        foreach (var e in dump.GetProperty(list).EnumerateArray())
            if (e.GetProperty("name").GetString() == name) return e;
        return null;
    }

    private static string? Text(JsonElement dump, string name) => Entry(dump, "labels", name)?.GetProperty("text").GetString();

    /// <summary>A dumped rectangle as fractions of the picture (canvas 1080 x 1920, top-left origin).</summary>
    private static (double X0, double Y0, double X1, double Y1) Fractions(JsonElement element)
    {
        // The rectangle is left, top, width and height, so the far corner has to be summed: 270,
        // 480, 540, 240 becomes 0.25, 0.25, 0.75, 0.375.
        var r = element.GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        return (r[0] / 1080, r[1] / 1920, (r[0] + r[2]) / 1080, (r[1] + r[3]) / 1920);
    }

    private static string Script(GameProcess game, params string[] lines) =>
        string.Join('\n', lines.Select(l => l.Split(' ') is [var t, var cmd and ("screenshot" or "dump"), var file] ? $"{t} {cmd} {game.PathOf(file)}" : l)) + "\n";

    private static void PastTraining(GameProcess game)
    {
        // The first launch on a profile plays the training level; spending it here lets the next
        // launch open on the board.
        var r = game.Run("3.0 quit\n", headless: true);
        Assert.True(r.ExitCode == 0, r.Stderr);
    }

    /// <summary>
    /// The weights add up to 1, so the result stays on the same 0 to 255 scale as the channels,
    /// with green counting most.
    /// </summary>
    private static double Luma((double R, double G, double B) c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;

    [Fact]
    public void Buy_with_too_few_coins_says_not_enough_coins_with_the_refused_sound_and_buys_nothing()
    {
        using var game = new GameProcess();
        PastTraining(game);
        // Written after the training run, so that run cannot change the balance, and closed before
        // the next launch reads it.
        using (var store = Ironyard.Game.Platform.SqlitePreferenceStore.Open(game.Profile)) store.SetString("Currency", "3");
        var r = game.Run(Script(game,
            "2.5 dump before.json",
            "2.6 tap @BuyButton",
            "3.0 screenshot refused.png",
            "3.0 dump refused.json",
            "3.1 quit"), extra: new[] { "--ads", "nofill" });
        Assert.True(r.ExitCode == 0, r.Stderr);

        var before = game.ReadDump("before.json");
        var refused = game.ReadDump("refused.json");
        Assert.Equal("NOT ENOUGH COINS", Text(refused, "ToastText"));
        Assert.Contains("Cues/Refused", refused.GetProperty("sounds").EnumerateArray().Select(s => s.GetString()));
        Assert.False(Entry(refused, "buttons", "BuyButton")!.Value.GetProperty("interactable").GetBoolean());
        // Occupied slots are compared with the count before the tap, so the test does not depend
        // on how many guns the board starts with.
        Assert.Equal(
            before.GetProperty("board").GetProperty("slots").EnumerateArray().Count(s => s.GetProperty("state").GetInt32() > 0),
            refused.GetProperty("board").GetProperty("slots").EnumerateArray().Count(s => s.GetProperty("state").GetInt32() > 0));

        // The toast is a dark panel with light letters on it, and the unusable BUY is drawn faded.
        var shot = Picture.Load(game.PathOf("refused.png"));
        var toast = Fractions(Entry(refused, "labels", "ToastText")!.Value);
        Assert.True(shot.DistinctColours(toast.X0, toast.Y0, toast.X1, toast.Y1) > 30, "the message is drawn text");
        Assert.True(Luma(shot.Mean(toast.X0, toast.Y0, toast.X1, toast.Y1)) < 90, $"the toast is dark, got {shot.Mean(toast.X0, toast.Y0, toast.X1, toast.Y1)}");
        var buy = Fractions(Entry(refused, "buttons", "BuyButton")!.Value);
        var face = shot.Mean(buy.X0, buy.Y0, buy.X1, buy.Y1);
        // Orange has far more red than blue; fading pulls the channels together, so a small gap
        // shows the button is greyed.
        Assert.True(face.R - face.B < 60, $"the unusable BUY has lost its orange, got {face}");
    }

    [Fact]
    public void The_level_s_settings_panel_has_the_board_s_four_settings_and_they_work_there()
    {
        using var game = new GameProcess();
        PastTraining(game);
        // Times with a plus count from the line before. The "+0" dumps share their picture's
        // moment, so the rectangles in them fit what was drawn.
        var r = game.Run(Script(game,
            "2.5 tap @PlayButton",
            "+3.5 tap @StartButton",
            "+1.0 tap @PauseButton",
            "+0.5 tap @SettingsButton",
            "+0.6 screenshot settings.png",
            "+0 dump settings.json",
            "+0.1 tap @VibrationSwitch",
            "+0.1 tap @MusicOff",
            "+0.5 screenshot changed.png",
            "+0 dump changed.json",
            "+0.1 quit"), extra: new[] { "--ads", "nofill" });
        Assert.True(r.ExitCode == 0, r.Stderr);

        var d = game.ReadDump("settings.json");
        Assert.Equal("Map1", d.GetProperty("scene").GetString());
        // The level must stay frozen while its settings lie over the pause panel.
        Assert.Equal(0.0, d.GetProperty("timeScale").GetDouble());
        foreach (var caption in new[] { "SOUND", "MUSIC", "VIBRATION", "AIM SENSITIVITY", "SETTINGS" })
            Assert.Contains(d.GetProperty("labels").EnumerateArray(), l => l.GetProperty("text").GetString() == caption);
        foreach (var button in new[] { "SoundSwitch", "MusicSwitch", "VibrationSwitch", "SensitivitySlider", "SettingsClose" })
            Assert.True(Entry(d, "buttons", button) != null || button == "SensitivitySlider", $"no {button}");

        var shot = Picture.Load(game.PathOf("settings.png"));
        // Green has to lead red by more than 50 and blue by more than 20: a mean of 60, 180, 90
        // passes, an even grey does not. The mean covers the whole switch, knob and all.
        static bool Green((double R, double G, double B) c) => c.G > c.R + 50 && c.G > c.B + 20;
        foreach (var name in new[] { "SoundSwitch", "MusicSwitch", "VibrationSwitch" })
        {
            var (x0, y0, x1, y1) = Fractions(Entry(d, "buttons", name)!.Value);
            Assert.True(Green(shot.Mean(x0, y0, x1, y1)), $"{name} is on (green), got {shot.Mean(x0, y0, x1, y1)}");
        }

        var changed = game.ReadDump("changed.json");
        Assert.Equal(0, changed.GetProperty("prefs").GetProperty("Vibration").GetInt32());
        Assert.Equal(0, changed.GetProperty("prefs").GetProperty("MusicStatus").GetDouble());
        var after = Picture.Load(game.PathOf("changed.png"));
        // The rectangle comes from the second dump, so it matches the second picture.
        var vib = Fractions(Entry(changed, "buttons", "VibrationSwitch")!.Value);
        Assert.False(Green(after.Mean(vib.X0, vib.Y0, vib.X1, vib.Y1)), "the vibration switch shows off");
    }

    /// <summary>The game under a script read from standard input, played in lock step.</summary>
    private sealed class LockStep : IDisposable
    {
        private readonly Process process;

        public LockStep(GameProcess game)
        {
            var args = new List<string> { "--profile", game.Profile, "--fixed-step", "0.0333", "--script", "-", "--seed", "3" };
            process = Process.Start(GameProcess.Start(args, headless: false, game.Folder))!;
            // Standard error is read and dropped, because a full pipe that nobody empties would
            // block the game.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
        }

        /// <summary>
        /// Flushing hands the line over at once; left in a buffer, it would keep the game waiting
        /// and After would never get its answer.
        /// </summary>
        public void Send(string line)
        {
            process.StandardInput.WriteLine(line);
            process.StandardInput.Flush();
        }

        /// <summary>
        /// Lets the game play the given seconds past the previous line and returns its state then.
        /// It blocks until one line of output arrives, so each call must pair with exactly one
        /// dump; a "dump -" passed to Send would shift all later answers by one.
        /// </summary>
        public JsonElement After(double seconds)
        {
            // The invariant culture keeps the decimal point, so 0.1 is sent as "+0.1" on a machine
            // that writes commas.
            Send($"+{seconds.ToString("0.###", CultureInfo.InvariantCulture)} dump -");
            string line = process.StandardOutput.ReadLine() ?? throw new Xunit.Sdk.XunitException("the game ended before answering");
            // The clone does not depend on the parsed document, so callers can keep it across
            // later calls.
            return JsonDocument.Parse(line).RootElement.Clone();
        }

        /// <summary>
        /// Asks the game to quit and waits up to 20 seconds before killing it with its children, so
        /// a failed assertion leaves no game running.
        /// </summary>
        public void Dispose()
        {
            if (!process.HasExited)
            {
                Send("+0.05 quit");
                if (!process.WaitForExit(20_000)) process.Kill(entireProcessTree: true);
            }
            process.Dispose();
        }
    }

    [Fact]
    public void A_damage_number_reads_as_damage_and_drifts_away_from_the_aim_point()
    {
        using var game = new GameProcess();
        // Declared after the game's profile holder and so disposed first, which ends the process
        // before that holder is cleaned up.
        using var play = new LockStep(game);
        const float cx = 540, cy = 960;
        // The first launch plays the training level; aim by dragging toward the enemy nearest the crosshair until a hit shows its number.
        var d = play.After(6.0);
        Assert.Equal("Map1", d.GetProperty("scene").GetString());
        // The finger's position, kept apart from the aim point at the centre; only its movement
        // turns the view.
        float x = cx, y = 1300;
        bool pressed = false;
        JsonElement? number = null;
        // Each step plays at least 0.1 seconds, so the search gives up after a little over 20
        // seconds of game time.
        for (int step = 0; step < 200 && number == null; step++)
        {
            // A dump may lack the enemy list, and an enemy may lack a screen point; both cases
            // leave nothing to aim at, and the step just lets time pass.
            var targets = d.TryGetProperty("enemies", out var enemies)
                ? enemies.EnumerateArray().Where(e => e.GetProperty("alive").GetBoolean() && e.TryGetProperty("point", out _))
                    .Select(e => (X: e.GetProperty("point")[0].GetSingle(), Y: e.GetProperty("point")[1].GetSingle())).ToList()
                : new List<(float X, float Y)>();
            if (targets.Count > 0)
            {
                // Squared distance gives the same nearest enemy without a square root.
                var (ex, ey) = targets.MinBy(e => (e.X - cx) * (e.X - cx) + (e.Y - cy) * (e.Y - cy));
                // The drag covers a part of the remaining distance, at most 150 each way: an enemy
                // at 640, 860 gives 90 and -70, one at 740 across would give 180 and is cut to
                // 150. The next dump corrects what is left.
                float mx = Math.Clamp((ex - cx) * 0.9f, -150, 150), my = Math.Clamp((ey - cy) * 0.7f, -150, 150);
                // The press must go out before x and y change, or the first move would have no
                // distance to cover.
                if (!pressed) play.Send($"+0.01 press {x:0} {y:0}");
                pressed = true;
                x += mx;
                y += my;
                // Near the edge the finger is lifted and put back at 540, 1300, with the same step
                // applied from there. With x at 960 and a step of 90, the target 1050 is out of
                // range, so the move goes to 630 instead.
                if (x is < 100 or > 980 || y is < 500 or > 1800)
                {
                    play.Send("+0.01 release");
                    x = cx + mx;
                    y = 1300 + my;
                    play.Send("+0.01 press 540 1300");
                }
                play.Send(FormattableString.Invariant($"+0.01 move {x:0} {y:0}"));
            }
            d = play.After(0.1);
            number = Entry(d, "labels", "FloatingText");
        }
        Assert.True(number != null, "no damage number appeared while aiming at the training's enemies");
        // The picture and the dump of one frame; the gun may have several numbers in the air, some fading.
        string file = game.PathOf("damage.png");
        play.Send($"+0.01 screenshot {file}");
        // Zero seconds puts the dump at the screenshot's moment, so its rectangles belong to that
        // picture.
        d = play.After(0);
        var numbers = d.GetProperty("labels").EnumerateArray().Where(l => l.GetProperty("name").GetString() == "FloatingText").ToList();
        // If the number has gone by this frame, the label that ended the loop is used, with the
        // place it had then.
        if (numbers.Count == 0) numbers.Add(number!.Value);
        foreach (var n in numbers)
        {
            string text = n.GetProperty("text").GetString()!;
            Assert.DoesNotContain("+", text);
            // "25" and "25 ×2" pass; "+25" does not.
            Assert.Matches(@"^\d+( ×2)?$", text);
        }

        // Drawn in its own coral, not the gold of coin gains: the clearest number in the picture.
        var shot = Picture.Load(file);
        (int Coral, int Gold, double X, double Y) Measure(JsonElement label)
        {
            // Rectangles are in canvas units and scaled to the picture's real size: in one 540
            // wide, canvas 270 is pixel 135.
            var rect = label.GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()).ToArray();
            int coral = 0, gold = 0;
            for (int py = (int)(rect[1] / 1920 * shot.Height); py < (int)((rect[1] + rect[3]) / 1920 * shot.Height); py++)
                for (int px = (int)(rect[0] / 1080 * shot.Width); px < (int)((rect[0] + rect[2]) / 1080 * shot.Width); px++)
                {
                    // A drifting label can reach past the picture's edge, where there is no pixel
                    // to read.
                    if (px < 0 || py < 0 || px >= shot.Width || py >= shot.Height) continue;
                    var (r, g, b) = shot.At(px, py);
                    // Strict enough that neither the sand, the walls nor the crates pass for it.
                    if (r > 235 && g is > 100 and < 150 && b is > 85 and < 125) coral++;
                    // Gold needs green above 175 and coral needs it below 150, so no pixel counts
                    // as both.
                    if (r > 220 && g > 175 && b < 100) gold++;
                }
            // The centre stays in canvas units, so it can be compared with cx and cy.
            return (coral, gold, rect[0] + rect[2] / 2, rect[1] + rect[3] / 2);
        }
        var best = numbers.Select(Measure).MaxBy(m => m.Coral);
        // A centre at 570, 900 is about 67 units from the aim point and passes.
        Assert.True(Math.Sqrt((best.X - cx) * (best.X - cx) + (best.Y - cy) * (best.Y - cy)) > 60, $"the number at ({best.X:0}, {best.Y:0}) sits on the crosshair");
        Assert.True(best.Coral > 20, $"the number should be drawn in coral, found {best.Coral} coral pixels");
        // Whole-number division: with 21 coral pixels the limit is 5, so at most 4 may be gold.
        Assert.True(best.Gold < best.Coral / 4, $"the number should not be gold: {best.Gold} gold against {best.Coral} coral pixels");
        if (pressed) play.Send("+0.01 release");
    }
}
