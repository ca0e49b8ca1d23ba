/*
 * Runs the real game as a child process and judges it from outside, by exit codes, stderr, screen
 * dumps and the save file. Tests that need a game in play drive a GameSession, sending script
 * lines and reading dumps back; those that expect the process to end by itself go through Exec,
 * which returns its exit code and stderr. Each test that needs a profile takes its own Scratch
 * folder, so no save is shared between them.
 */
using System.Diagnostics;
using Ironyard.Game.Platform;
using Microsoft.Data.Sqlite;

namespace Ironyard.Soak.Tests;

/// <summary>The running game and its save: one game per profile, a failing save shown on screen and
/// written once it works again, and the command line's small refusals.</summary>
public sealed class SaveRunTests
{
    [Fact]
    public void A_second_game_on_the_same_profile_says_it_is_already_running_and_exits_4()
    {
        using var scratch = new Scratch("two");
        using var first = new GameSession(scratch.PathOf("p"), []);
        // A dump coming back proves the first game is up before the second starts; without this
        // wait the two would race for the profile.
        Assert.NotNull(first.DumpAfter(0.5));
        var second = Exec(["--profile", scratch.PathOf("p"), "--headless", "--fixed-step", "0.0333", "--script", "-"]);
        Assert.Equal(4, second.Code);
        Assert.Contains("already running on the profile", second.Stderr);
        Assert.NotNull(first.DumpAfter(0.5)); // the first one plays on
        Assert.Equal(0, first.Finish());
    }

    [Fact]
    public void A_save_locked_while_playing_is_shown_on_screen_and_written_when_the_lock_goes()
    {
        using var scratch = new Scratch("locked");
        string profile = scratch.PathOf("p");
        // The block disposes the store before the game opens the same profile.
        using (var seed = SqlitePreferenceStore.Open(profile))
        {
            seed.SetInt("GunAdded", 1);
            seed.SetInt("SlotState1", 1);
        }
        using var game = new GameSession(profile, []);
        var board = new DumpView(game.DumpAfter(3)!.Value);
        Assert.Null(board.StoreProblem);

        // With pooling off, closing this connection really closes its file handle instead of
        // parking it in a pool.
        using var other = new SqliteConnection($"Data Source={Path.Combine(profile, SqlitePreferenceStore.FileName)};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // IMMEDIATE takes SQLite's write lock at once, where a plain BEGIN would wait for a
            // first write and block nothing.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        var buy = board.Buttons.First(b => b.Name == "BuyButton").Centre;
        game.Send($"+0.05 tap {buy.X:0} {buy.Y:0}");
        var locked = new DumpView(game.DumpAfter(1)!.Value);
        Assert.Contains("another program holds the save file", locked.StoreProblem);
        Assert.Contains("not being saved", locked.Labels["SaveProblem"]);
        Assert.NotEmpty(locked.Root.GetProperty("save").GetProperty("unsaved").EnumerateArray());
        Assert.Contains("progress is not being saved", game.Stderr, StringComparison.OrdinalIgnoreCase);

        using (var commit = other.CreateCommand())
        {
            commit.CommandText = "COMMIT";
            commit.ExecuteNonQuery();
        }
        other.Close();
        // Tries are a second apart on the real clock; waiting for the driver, the game tries at once.
        game.DumpAfter(0.5);
        var saved = new DumpView(game.DumpAfter(0.5)!.Value);
        Assert.Null(saved.StoreProblem);
        Assert.False(saved.Labels.ContainsKey("SaveProblem"));
        Assert.Empty(saved.Root.GetProperty("save").GetProperty("unsaved").EnumerateArray());
        // Killing rather than finishing means the file holds only what was written during play,
        // not by an orderly exit.
        game.Kill();
        SqliteConnection.ClearAllPools();
        using var file = SqlitePreferenceStore.Open(profile);
        Assert.Equal(saved.Prefs["SlotState1"], DumpView.ReadPrefs(file)["SlotState1"]);
        // The slot keys counted while the lock was held must all have reached the file.
        Assert.Equal(locked.Prefs.Keys.Count(k => k.StartsWith("SlotState")), DumpView.ReadPrefs(file).Keys.Count(k => k.StartsWith("SlotState")));
    }

    /// <summary>
    /// 0.0009 sits just under the 0.001 floor, and 1e-30 is above zero, so a check for positive
    /// numbers alone would accept both.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--profile", ""], "--profile takes a folder" },
        { ["--fixed-step", "1e-30"], "--fixed-step takes seconds from 0.001" },
        { ["--fixed-step", "0.0009"], "--fixed-step takes seconds from 0.001" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_options_are_refused_with_the_usage(string[] args, string said)
    {
        var r = Exec([.. args, "--headless"]);
        Assert.Equal(2, r.Code);
        Assert.Contains(said, r.Stderr);
        Assert.Contains("usage: Ironyard", r.Stderr);
    }

    [Fact]
    public void A_dump_into_a_missing_folder_exits_2_naming_its_line()
    {
        using var scratch = new Scratch("dump");
        File.WriteAllLines(scratch.PathOf("s"), ["0.1 dump -", $"+0.1 dump {scratch.PathOf("missing/d.json")}", "+0.1 quit"]);
        var r = Exec(["--profile", scratch.PathOf("p"), "--headless", "--fixed-step", "0.0333", "--script", scratch.PathOf("s")]);
        Assert.Equal(2, r.Code);
        Assert.Contains("line 2: cannot write", r.Stderr);
        // Stack trace frames in .NET begin this way, so the failure must be a message, not an
        // unhandled exception.
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    private static (int Code, string Stderr) Exec(string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameSession.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Ends the input, so a game reading its script from "-" cannot wait for more.
        p.StandardInput.Close();
        // Stderr is read in the background while stdout is drained; reading them in turn could
        // deadlock once the child fills the other pipe.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, err.Result);
    }
}
