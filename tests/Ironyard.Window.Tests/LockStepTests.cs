using System.Diagnostics;

namespace Ironyard.Window.Tests;

/// <summary>A script read from a file and the same lines sent one at a time on standard input, in lock
/// step, play the same frames.</summary>
public class LockStepTests
{
    // Lines fall due while a press, a move or a drag is still playing out, and one at the same moment as
    // the line before it; dumps go to standard output, so both ways print them in order.
    private static readonly string[] Script =
    [
        "3 press @Slot1",
        "+0.1 move @Slot6",
        "+0.1 dump -",
        "+0.1 move @Slot2",
        "+0 release",
        "+0.1 tap @BuyButton",
        "+0.2 dump -",
        "+0 drag @Slot2 @Slot1 0.4",
        "+0.1 tap @ShopButton",
        "+0.1 dump -",
        "+0.6 key escape",
        "+0.3 dump -",
        "+0 quit",
    ];

    private static readonly string[] Options = ["--headless", "--fixed-step", "0.0333", "--seed", "5", "--now", "2026-05-01T09:30:00"];

    [Fact]
    public void The_same_lines_give_the_same_dumps_from_a_file_and_sent_one_at_a_time()
    {
        using var fromFile = new GameProcess();
        using var fromDriver = new GameProcess();
        PastFirstRun(fromFile);
        PastFirstRun(fromDriver);

        string file = fromFile.PathOf("lines.script");
        File.WriteAllLines(file, Script);
        var read = GameProcess.RunRaw([.. Options, "--profile", fromFile.Profile, "--script", file], headless: true, workingFolder: fromFile.Folder);
        Assert.True(read.ExitCode == 0, read.Stderr);
        var fileDumps = Lines(read.Stdout);

        var sent = SendOneAtATime(fromDriver);
        Assert.Equal(4, fileDumps.Count);
        Assert.Equal(fileDumps.Count, sent.Count);
        for (int i = 0; i < fileDumps.Count; i++)
            Assert.True(fileDumps[i] == sent[i], $"dump {i + 1} differs:\nfrom the file: {fileDumps[i]}\nsent:          {sent[i]}");
    }

    /// <summary>A driver that writes each line on its own, pausing between them so the game is always in
    /// the middle of something when the next one comes.</summary>
    private static List<string> SendOneAtATime(GameProcess game)
    {
        var psi = GameProcess.Start([.. Options, "--profile", game.Profile, "--script", "-"], headless: true, game.Folder);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        foreach (var line in Script)
        {
            p.StandardInput.WriteLine(line);
            p.StandardInput.Flush();
            Thread.Sleep(60);
        }
        p.StandardInput.Close();
        Assert.True(p.WaitForExit(60_000), "the game did not finish");
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, stderr.Result);
        return Lines(stdout.Result);
    }

    private static List<string> Lines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith('{')).ToList();

    private static void PastFirstRun(GameProcess game)
    {
        var r = game.Run("2.5 quit\n", headless: true);
        Assert.True(r.ExitCode == 0, r.Stderr);
    }
}
