using System.Text.Json;

namespace Ironyard.Window.Tests;

/// <summary>The merge screen's panels and the back key in the real window, down to quitting by it.</summary>
public class PanelWindowTests
{
    private static bool HasLabel(JsonElement dump, string name) =>
        dump.GetProperty("labels").EnumerateArray().Any(l => l.GetProperty("name").GetString() == name);

    private static bool HasButton(JsonElement dump, string name) =>
        dump.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString() == name);

    private static int Guns(JsonElement dump) =>
        dump.GetProperty("prefs").EnumerateObject().Count(p => p.Name.StartsWith("SlotState", StringComparison.Ordinal) && p.Value.ValueKind == JsonValueKind.Number && p.Value.GetInt32() > 0);

    [Fact]
    public void Escape_closes_the_settings_then_the_shop_then_asks_and_quit_ends_the_game_having_saved()
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.Profile);
        using (var store = Ironyard.Game.Platform.SqlitePreferenceStore.Open(game.Profile))
        {
            store.SetInt("GunAdded", 1);
            store.SetInt("continue", 2);
            store.SetInt("CompletedLevels", 1);
            store.SetInt("MaxProp", 3);
            store.SetInt("SlotState0", 3);
            store.SetString("Currency", "500");
        }
        string P(string name) => game.PathOf(name);
        // No quit line: the game has to end by its own QUIT button.
        var run = game.Run(string.Join('\n',
            "3.0 tap @ShopButton",
            "3.6 tap @SettingsButton",
            $"4.2 screenshot {P("settings-over-shop.png")}",
            $"4.2 dump {P("both.json")}",
            "4.3 key escape",
            $"4.8 dump {P("one.json")}",
            $"4.8 screenshot {P("shop.png")}",
            "4.9 key escape",
            $"5.4 dump {P("bare.json")}",
            "5.5 key escape",
            $"6.0 screenshot {P("quit.png")}",
            $"6.0 dump {P("question.json")}",
            "6.1 tap @StayButton",
            $"6.6 dump {P("stayed.json")}",
            "6.7 tap @BuyButton",
            "7.3 key escape",
            "7.8 tap @QuitButton") + "\n", timeoutSeconds: 90);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        var both = game.ReadDump("both.json");
        Assert.True(HasLabel(both, "ShopTitle") && HasLabel(both, "SettingsTitle"), "the settings open over the shop");
        var one = game.ReadDump("one.json");
        Assert.True(HasLabel(one, "ShopTitle") && !HasLabel(one, "SettingsTitle"), "the first press closes the settings only");
        var bare = game.ReadDump("bare.json");
        Assert.False(HasLabel(bare, "ShopTitle") || HasLabel(bare, "QuitTitle"), "the second press closes the shop, and asks nothing yet");
        var question = game.ReadDump("question.json");
        Assert.True(HasLabel(question, "QuitTitle") && HasButton(question, "QuitButton") && HasButton(question, "StayButton"), "the third press asks");
        Assert.False(HasLabel(game.ReadDump("stayed.json"), "QuitTitle"), "STAY takes the question back");

        // The quit question drawn over the dimmed board: a red banner, a card, the two answers.
        var shot = Picture.Load(P("quit.png"));
        var banner = shot.Mean(0.25, 0.30, 0.31, 0.34); // left of the title's letters
        Assert.True(banner.R > 150 && banner.G < 110, $"the red banner of the question, got {banner}");
        Assert.True(shot.DistinctColours(0.3, 0.28, 0.7, 0.36) > 40, "the question's title is drawn text");
        var board = shot.Mean(0.05, 0.75, 0.95, 0.95);
        Assert.True(board.R + board.G + board.B < 150, $"the board behind the question is dimmed, got {board}");

        // Having saved: the gun bought just before quitting is there on the next start.
        var again = game.Run($"2.5 dump {P("again.json")}\n2.6 quit\n", headless: true);
        Assert.Equal(0, again.ExitCode);
        Assert.Equal(2, Guns(game.ReadDump("again.json")));
    }

    /// <summary>With input arriving line by line the game would wait for more for ever; only QUIT can end it.</summary>
    [Fact]
    public void The_headless_game_ends_by_its_quit_button_while_its_input_is_still_open()
    {
        using var game = new GameProcess();
        var psi = GameProcess.Start(new[] { "--headless", "--fixed-step", "0.0333", "--profile", game.Profile, "--script", "-" }, headless: true);
        using var p = System.Diagnostics.Process.Start(psi)!;
        try
        {
            // The first run plays the training level; a second start opens on the board.
            p.StandardInput.WriteLine("0.5 dump -");
            p.StandardInput.Flush();
            Assert.NotNull(p.StandardOutput.ReadLine());
        }
        finally
        {
            p.Kill();
            p.WaitForExit();
        }

        using var board = System.Diagnostics.Process.Start(GameProcess.Start(new[] { "--headless", "--fixed-step", "0.0333", "--profile", game.Profile, "--script", "-" }, headless: true))!;
        try
        {
            board.StandardInput.WriteLine("3.0 key escape");
            board.StandardInput.WriteLine("+0.5 dump -");
            board.StandardInput.Flush();
            string? line = board.StandardOutput.ReadLine();
            Assert.NotNull(line);
            Assert.True(HasButton(JsonDocument.Parse(line!).RootElement, "QuitButton"), "the back key on the board asks");
            board.StandardInput.WriteLine("+0.1 tap @QuitButton");
            // In lock step the game only plays as far as the lines sent; this one lets the tap play out.
            board.StandardInput.WriteLine("+1.0 dump -");
            board.StandardInput.Flush();
            Assert.True(board.WaitForExit(30_000), "QUIT ended the game");
            Assert.Equal(0, board.ExitCode);
        }
        finally
        {
            if (!board.HasExited) board.Kill();
        }
    }
}
