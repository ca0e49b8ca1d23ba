/*
 * Runs the real game executable through GameProcess and checks how it starts, refuses to start and
 * keeps its save file. Each test gives the process arguments or a script, waits for it to end or
 * kills it, and then judges the exit code, the error text and what lies in the profile folder. The
 * codes told apart are 0 for a normal end, 2 for a bad script or option, 3 for no display and 4
 * for a profile in use.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Ironyard.Window.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("0.5 tap 100 200\n1 jump 3\n", "line 2: unknown command 'jump'")]
    [InlineData("# a comment\n\n0.5 tap 100\n", "line 3: bad arguments for 'tap'")]
    [InlineData("soon tap 1 2\n", "line 1: 'soon' is not a time in seconds")]
    [InlineData("1 drag 0 0 10 10 -1\n", "line 1: bad arguments for 'drag'")]
    public void A_bad_script_line_is_reported_with_its_number_and_exit_code_2(string script, string message)
    {
        using var game = new GameProcess();
        var r = game.Run(script, headless: true);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        Assert.False(File.Exists(Path.Combine(game.Profile, "ironyard.db")), "nothing is saved when the script is refused");
    }

    [Theory]
    [InlineData("--window", "12x")]
    [InlineData("--fixed-step", "0")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--now", "yesterday")]
    [InlineData("--bogus")]
    public void Invalid_options_print_the_usage_and_exit_with_code_2(params string[] args)
    {
        var r = GameProcess.RunRaw(args, headless: true);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("usage: Ironyard", r.Stderr);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":97")]
    public void With_no_display_the_game_says_so_exits_3_and_saves_nothing(string? display)
    {
        using var game = new GameProcess();
        // With headless true but no --headless among the game's arguments, the game wants a window
        // yet is started directly; xvfb-run would supply the very display this test takes away.
        var psi = GameProcess.Start(["--profile", game.Profile, "--script", "-"], headless: true);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display; // nothing listens there
        using var p = Process.Start(psi)!;
        // The script comes from standard input, so closing it leaves an empty script and nothing
        // for the game to wait on.
        p.StandardInput.Close();
        p.StandardOutput.ReadToEnd();
        string stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game gave up on the display");
        Assert.Equal(3, p.ExitCode);
        Assert.Contains("cannot open a window", stderr);
        Assert.False(File.Exists(Path.Combine(game.Profile, "ironyard.db")), "nothing is saved without a display");
    }

    [Fact]
    public void A_windowed_game_on_a_profile_another_game_plays_says_so_and_exits_4()
    {
        using var game = new GameProcess();
        // The script is read from a pipe that stays open, which keeps this game running, and
        // holding the profile, until the test closes it.
        using var first = Process.Start(GameProcess.Start(["--headless", "--fixed-step", "0.0333", "--profile", game.Profile, "--script", "-"], headless: true))!;
        first.StandardInput.WriteLine("0.3 dump -");
        first.StandardInput.Flush();
        // ReadLine blocks until the dump arrives, so the second game can't start before the first
        // has taken the profile.
        Assert.NotNull(first.StandardOutput.ReadLine()); // it holds the profile now

        var second = game.Run("1 quit\n");
        Assert.Equal(4, second.ExitCode);
        Assert.Contains("already running on the profile", second.Stderr);

        first.StandardInput.Close();
        Assert.True(first.WaitForExit(60_000));
        Assert.Equal(0, first.ExitCode); // the first game was left alone
    }

    [Fact]
    public void A_game_killed_right_after_a_write_keeps_it_for_the_next_start()
    {
        using var game = new GameProcess();
        var psi = GameProcess.Start(new[] { "--headless", "--fixed-step", "0.0333", "--profile", game.Profile, "--script", "-" }, headless: true);
        using var p = Process.Start(psi)!;
        // In lock step: run half a second (the first-run seeding writes), print the state, then wait.
        p.StandardInput.WriteLine("0.5 dump -");
        p.StandardInput.Flush();
        string? line = p.StandardOutput.ReadLine();
        Assert.NotNull(line);
        Assert.Contains("\"SlotState1\":1", line);
        p.Kill(); // SIGKILL: no clean shutdown of anything
        p.WaitForExit();

        // Read-only, so the check can't create or change the save; without pooling, disposing the
        // connection releases the file before the folder is deleted.
        using var conn = new SqliteConnection($"Data Source={Path.Combine(game.Profile, "ironyard.db")};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'SlotState1'";
        Assert.Equal("1", cmd.ExecuteScalar());

        // A second launch on the same profile must also accept what the killed game left, not just
        // find the row in the table.
        var again = game.Run("0.3 dump again.json\n0.4 quit\n", headless: true);
        Assert.Equal(0, again.ExitCode);
        Assert.Equal(1, game.ReadDump("again.json").GetProperty("prefs").GetProperty("GunAdded").GetInt32());
    }

    [Fact]
    public void A_save_file_that_is_not_a_database_is_reported_and_the_game_starts_afresh()
    {
        using var game = new GameProcess();
        // GameProcess only names the profile folder, so it has to exist before a file can be
        // planted in it.
        Directory.CreateDirectory(game.Profile);
        File.WriteAllText(Path.Combine(game.Profile, "ironyard.db"), "garbage garbage garbage garbage garbage garbage garbage garbage garbage garbage");
        var r = game.Run("3.5 dump d.json\n3.6 quit\n", headless: true);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("could not be read", r.Stderr);
        var d = game.ReadDump("d.json");
        Assert.Equal("Map1", d.GetProperty("scene").GetString());
        Assert.Contains("could not be read", d.GetProperty("storeProblem").GetString());
    }
}
