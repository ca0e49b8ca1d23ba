/*
 * Runs the game as a child process against damaged saves, shifted clocks and faulty script lines,
 * and checks what it reports and keeps. A test first fills a profile folder, usually through
 * WriteRaw, then starts a GameSession on it, which sends script lines and reads the state back as
 * a DumpView. Dump fails the test if the game stops answering, PlayABit exercises the board, and
 * AssertSound checks the last state. The profile folder is what carries state from one run to the
 * next, so a session must have ended before the next one opens the same folder. The last test
 * opens the store directly, without the game.
 */
using System.Globalization;
using Ironyard.Game.Platform;
using Microsoft.Data.Sqlite;

namespace Ironyard.Soak.Tests;

/// <summary>
/// The game meets input it did not write: saved values of every kind set to garbage, a save file
/// that is cut short or is no database at all, a wall clock that jumps back and forward between runs,
/// and script lines that make no sense. It has to start, play, say what it could not read, and keep
/// everything it could.
/// </summary>
public class BadInputTests
{
    /// <summary>
    /// Numbers written to the kind column, kept as plain integers so that a row can claim a kind
    /// that does not fit its text, or one out of range such as the 9 in the store test.
    /// </summary>
    private const int Int = 1, Float = 2, Text = 3;

    /// <summary>Saved keys that hold a gun level (1 to 46).</summary>
    private static readonly HashSet<string> LevelKeys = new(StringComparer.Ordinal) { "MaxProp", "DefaultID", "SelectedGun", "GiftID" };

    /// <summary>Writes rows straight into a save file, kinds and texts exactly as given.</summary>
    private static void WriteRaw(string profile, IEnumerable<(string Key, int Kind, string Value)> rows)
    {
        // SQLite creates a missing database file but not a missing folder.
        Directory.CreateDirectory(profile);
        // Without pooling, closing the connection really closes the file, so the game, or a test
        // that cuts the file short, finds no handle left open on it.
        using (var conn = new SqliteConnection($"Data Source={Path.Combine(profile, SqlitePreferenceStore.FileName)};Pooling=False"))
        {
            conn.Open();
            using var create = conn.CreateCommand();
            // The table has no check on kind or value, so bad rows go in unchanged and only the
            // reader can refuse them.
            create.CommandText = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL)";
            create.ExecuteNonQuery();
            foreach (var (key, kind, value) in rows)
            {
                using var cmd = conn.CreateCommand();
                // A key given twice keeps its last row. No transaction is opened, so each insert
                // commits by itself.
                cmd.CommandText = "INSERT OR REPLACE INTO prefs(key, kind, value) VALUES ($k, $i, $v)";
                cmd.Parameters.AddWithValue("$k", key);
                cmd.Parameters.AddWithValue("$i", kind);
                cmd.Parameters.AddWithValue("$v", value);
                cmd.ExecuteNonQuery();
            }
        }
        SqliteConnection.ClearAllPools();
    }

    /// <summary>A save past the training level: the board with its first gun.</summary>
    private static string BoardProfile(Scratch scratch)
    {
        string profile = scratch.PathOf("profile");
        // GunAdded is what makes the game open on the board (scene Merge). The single level 1 gun
        // in slot 1 is the baseline for tests that expect two guns after one purchase.
        WriteRaw(profile, new[] { ("GunAdded", Int, "1"), ("SlotState1", Int, "1") });
        return profile;
    }

    /// <summary>Every key of the table (and every slot and shop price) set to one flavour of garbage of its kind.</summary>
    private static List<(string, int, string)> Garbage(string flavour)
    {
        var rows = new List<(string, int, string)>();
        // Adds one row for a key; the kind picks the sort of garbage and the captured flavour
        // picks the text.
        void Key(string name, SavedKind kind)
        {
            // Used only by the last flavour: keys that hold a gun level get 47, one above the top
            // level of 46, while other integer keys get 99999.
            bool level = LevelKeys.Contains(name) || name.StartsWith("SlotState", StringComparison.Ordinal);
            switch (kind)
            {
                case SavedKind.Money:
                    // Money is saved as text and read as an unsigned 64-bit number. The 26 nines
                    // overflow it and the sign in -250 is refused, but the last value is exactly
                    // the largest that fits, so it is extreme yet readable.
                    rows.Add((name, Text, flavour switch
                    {
                        "huge" => "99999999999999999999999999",
                        "negative" => "-250",
                        "not a number" => "12abc",
                        "empty" => "",
                        _ => "18446744073709551615",
                    }));
                    break;
                case SavedKind.Float:
                    // 3.4E+38 lies just below the largest float and -1E+30 is also finite, so
                    // these two are wild but parse. NaN, the empty text and Infinity give no
                    // finite number.
                    rows.Add(flavour switch
                    {
                        "huge" => (name, Float, "3.4E+38"),
                        "negative" => (name, Float, "-1E+30"),
                        "not a number" => (name, Float, "NaN"),
                        "empty" => (name, Float, ""),
                        _ => (name, Float, "Infinity"),
                    });
                    break;
                case SavedKind.GunList:
                    rows.Add((name, Text, flavour switch
                    {
                        "huge" => string.Join(' ', Enumerable.Repeat("2147483647", 500)),
                        "negative" => "-1 -46 0",
                        "not a number" => "one two  three",
                        "empty" => "",
                        _ => "47 99 1000",
                    }));
                    break;
                default:
                    // Integers, and kinds without a case of their own such as Time and Day, end
                    // here. "seven" is stored with the Text kind, so that row is wrong in its kind
                    // as well as in its text.
                    rows.Add(flavour switch
                    {
                        "huge" => (name, Int, int.MaxValue.ToString(CultureInfo.InvariantCulture)),
                        "negative" => (name, Int, int.MinValue.ToString(CultureInfo.InvariantCulture)),
                        "not a number" => (name, Text, "seven"),
                        "empty" => (name, Int, ""),
                        _ => (name, Int, level ? "47" : "99999"),
                    });
                    break;
            }
        }
        // A prefix key stands for a family of numbered keys and is written once for each index
        // from 0 to 46; other keys get a single row.
        foreach (var k in SavedKeys.All)
        {
            if (k.Name == "GunAdded") continue; // keeps the board as the start screen
            if (k.IsPrefix)
                for (int i = 0; i <= 46; i++) Key(k.For(i), k.Kind);
            else Key(k.Name, k.Kind);
        }
        rows.Add(("GunAdded", Int, "1"));
        return rows;
    }

    /// <summary>
    /// Lets the given seconds of game time pass and returns the state then, failing the test if no
    /// answer comes or if the error output mentions an exception. The last argument only labels the
    /// failure message.
    /// </summary>
    private static DumpView Dump(GameSession game, double after, string what)
    {
        var json = game.DumpAfter(after);
        // The message is built even when the check passes, and ExitCode throws while the process
        // runs, so HasExited must be asked first. An exit of -1 in the message means the game was
        // still running but did not answer.
        Assert.True(json != null, $"the game ended at {what}: exit {(game.HasExited ? game.ExitCode : -1)}; {game.Stderr}");
        Assert.DoesNotContain("Exception", game.Stderr);
        return new DumpView(json!.Value);
    }

    /// <summary>
    /// Gives null when no button of that name is shown, so callers must check before using its
    /// rectangle.
    /// </summary>
    private static Shown? ButtonOf(DumpView d, string name) => d.Buttons.FirstOrDefault(b => b.Name == name);

    /// <summary>
    /// Formats a coordinate for a script line, to one decimal: 123.456 becomes 123.5. The invariant
    /// culture keeps the decimal point a point on machines that use a comma.
    /// </summary>
    private static string P(double v) => Math.Round(v, 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Plays a little on whatever board came up: buys, drags every gun once, waits for payouts.</summary>
    private static DumpView PlayABit(GameSession game, DumpView d)
    {
        var buy = ButtonOf(d, "BuyButton");
        Assert.NotNull(buy);
        game.Send($"+0.05 tap {P(buy!.Centre.X)} {P(buy.Centre.Y)}");
        d = Dump(game, 0.6, "a purchase");
        // The slots are read once, after the purchase, and the drags below use these positions
        // without a new dump. Empty slots are dragged too, which the game has to tolerate.
        var slots = d.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var (x1, y1) = slots[i].Rect.Centre;
            // The target is five places further on, wrapping at the end: with 16 slots, index 13
            // goes to (13 + 5) % 16 = 2. Targets may be empty or taken, so both kinds of drop
            // occur.
            var (x2, y2) = slots[(i + 5) % slots.Count].Rect.Centre;
            game.Send($"+0.05 drag {P(x1)} {P(y1)} {P(x2)} {P(y2)} 0.2");
        }
        game.Send("+0.5 drag @Slot0 @RecycleSlot 0.2");
        game.Send("+0.5 key f9");
        game.Send("+1 tap @ShopButton");
        // The lines sent since the last dump are only queued; this dump is the first point where a
        // crash in any of them shows.
        d = Dump(game, 8, "dragging, recycling, a video and the shop");
        game.Send("+0.05 key escape");
        game.Send("+0.5 key escape");
        return Dump(game, 5, "payouts");
    }

    /// <summary>After play, everything the game shows is consistent, and every money value is one it can
    /// read or one it said it could not (garbage it had no reason to overwrite stays as it was).</summary>
    private static void AssertSound(DumpView d)
    {
        // The dump leaves this property out when nothing was unreadable, so a missing one counts
        // as an empty set.
        var unreadable = d.Root.TryGetProperty("unreadable", out var u) ? u.EnumerateArray().Select(e => e.GetString()).ToHashSet() : new HashSet<string?>();
        foreach (var s in d.Slots)
        {
            // State 0 is an empty slot and 1 to 46 a gun level. The saved state and the piece on
            // the board must agree, and the piece total must equal the number of filled slots, so
            // a lost or doubled gun shows up here.
            Assert.InRange(s.State, 0, 46);
            Assert.Equal(s.State, s.Piece);
        }
        Assert.Equal(d.Slots.Count(s => s.State > 0), d.Pieces);
        foreach (var key in new[] { "Currency", "Gems", "IncomePS", "DefaultCost" })
        {
            // A missing key gives 0 and passes. A saved "-250" gives null, because the parse
            // allows digits only, and then passes only if the game listed that key as unreadable.
            ulong? v = d.Money(key, 0);
            Assert.True(v != null || unreadable.Contains(key), $"{key} holds {d.Prefs.GetValueOrDefault(key)} after play, and the game never said it could not read it");
        }
    }

    /// <summary>
    /// The flavour texts must match the arms in Garbage. "above the top level" has no arm of its
    /// own and takes the default one, as a misspelt flavour would.
    /// </summary>
    [Theory]
    [InlineData("huge")]
    [InlineData("negative")]
    [InlineData("not a number")]
    [InlineData("empty")]
    [InlineData("above the top level")]
    public void A_save_of_garbage_starts_plays_and_says_what_it_could_not_read(string flavour)
    {
        using var scratch = new Scratch("garbage");
        string profile = scratch.PathOf("profile");
        WriteRaw(profile, Garbage(flavour));

        using var game = new GameSession(profile, new[] { "--seed", "4", "--now", "2026-06-01T12:00:00", "--dev" });
        var d = Dump(game, 3.5, "start");
        Assert.Equal("Merge", d.Scene);
        // Each flavour has to produce at least one value the game refuses. For the last one the
        // money is readable, so the refusals come from values such as level 47 or an infinite
        // float.
        Assert.True(d.Root.TryGetProperty("unreadable", out var unreadable) && unreadable.GetArrayLength() > 0,
            "the dump names the saved values that could not be read");
        Assert.Contains("could not be read", game.Stderr);
        d = PlayABit(game, d);
        AssertSound(d);
        // Finish closes the input and returns the exit code, or -1 if the game had to be killed,
        // so 0 also proves that it shut down by itself.
        Assert.Equal(0, game.Finish());
    }

    [Fact]
    public void Good_values_beside_garbage_are_kept_and_garbage_reads_as_the_default()
    {
        using var scratch = new Scratch("mixed");
        string profile = scratch.PathOf("profile");
        // Slots 1 to 3 fail in three ways: 47 is above the top level, -3 is below zero, and "2" is
        // a fine level saved under the wrong kind. Slots 0 and 4 are good neighbours that must
        // survive.
        WriteRaw(profile, new[]
        {
            ("GunAdded", Int, "1"),
            ("Gems", Text, "777"),
            ("Currency", Text, "not money"),
            ("MaxProp", Int, "9"),
            ("IncomePS", Text, "-4"),
            ("SlotState0", Int, "5"),
            ("SlotState1", Int, "47"),
            ("SlotState2", Int, "-3"),
            ("SlotState3", Text, "2"),
            ("SlotState4", Int, "8"),
            ("SoundStatus", Float, "NaN"),
            ("MusicStatus", Float, "0"),
        });

        using var game = new GameSession(profile, new[] { "--seed", "4" });
        var d = Dump(game, 3.5, "start");
        Assert.Equal("Merge", d.Scene);
        // Keyed by slot id, so the checks do not depend on the order of slots in the dump.
        var board = d.Slots.ToDictionary(s => s.Slot);
        Assert.Equal(5, board[0].Piece);
        Assert.Equal(8, board[4].Piece);
        // The unreadable slots stand empty (and take guns again), never dead.
        Assert.Equal(0, board[1].State);
        Assert.Equal(0, board[2].State);
        Assert.Equal(0, board[3].State);
        Assert.Equal(777UL, d.Money("Gems", 0));
        Assert.Equal(9, d.Int("MaxProp", 1));
        // DumpView marks numbers with "n:" and texts with "s:". A saved 0 must stay a 0 and not be
        // mistaken for a missing or refused value, unlike the NaN in SoundStatus.
        Assert.Equal("n:0", d.Prefs["MusicStatus"]);
        var unreadable = d.Root.GetProperty("unreadable").EnumerateArray().Select(e => e.GetString()).ToHashSet();
        foreach (var key in new[] { "Currency", "IncomePS", "SlotState1", "SlotState2", "SlotState3", "SoundStatus" })
            Assert.Contains(key, unreadable);
        Assert.DoesNotContain("Gems", unreadable);

        // The emptied slots take guns: buying until the board is full fills all three.
        for (int i = 0; i < 12; i++) game.Send("+0.3 reward coins 100000 540 960");
        // The rewards above add up to 1,200,000 coins, needed because the saved Currency was
        // garbage. Two slots already hold guns, so sixteen taps are more than a board of 16 needs.
        for (int i = 0; i < 16; i++) game.Send("+0.3 tap @BuyButton");
        d = Dump(game, 1, "buying the board full");
        Assert.All(d.Slots, s => Assert.True(s.State > 0, $"slot {s.Slot} stayed empty on a full board"));
        AssertSound(d);
        Assert.Equal(0, game.Finish());
    }

    [Theory]
    [InlineData("text")]
    [InlineData("random bytes")]
    [InlineData("truncated")]
    public void A_save_file_that_is_no_database_is_set_aside_and_a_new_save_works(string damage)
    {
        using var scratch = new Scratch("damaged");
        string profile = scratch.PathOf("profile");
        string file = Path.Combine(profile, SqlitePreferenceStore.FileName);
        Directory.CreateDirectory(profile);
        switch (damage)
        {
            case "text":
                File.WriteAllText(file, "this is a shopping list, not a save\n");
                break;
            case "random bytes":
                // The fixed seed gives the same 40,000 bytes on each run, so a failure can be
                // repeated.
                var bytes = new byte[40_000];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(file, bytes);
                break;
            default:
                // A real save, large enough to span many pages, cut off in the middle.
                WriteRaw(profile, Enumerable.Range(0, 3000).Select(i => ($"Filler{i}", Text, new string('x', 200))).Append(("GunAdded", Int, "1")));
                using (var conn = new SqliteConnection($"Data Source={file};Pooling=False"))
                {
                    conn.Open();
                    using var cmd = conn.CreateCommand();
                    // If the file uses a write-ahead log, this moves the log's pages into the main
                    // file and empties the log, so that the cut below really loses data. In other
                    // journal modes it does nothing.
                    cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                    cmd.ExecuteNonQuery();
                }
                SqliteConnection.ClearAllPools();
                // The database header sits at the start of the file and survives the cut, so this
                // case still looks like SQLite at first glance, unlike the other two. The stream
                // closes here, before the file is read back.
                using (var fs = new FileStream(file, FileMode.Open)) fs.SetLength(fs.Length / 3);
                break;
        }
        // Taken after the damage and before the game runs, so the copy set aside can be compared
        // with exactly what the game found.
        byte[] original = File.ReadAllBytes(file);

        using (var game = new GameSession(profile, new[] { "--seed", "5" }))
        {
            var d = Dump(game, 3.5, "start");
            Assert.NotNull(d.StoreProblem);
            Assert.Contains("set aside", d.StoreProblem);
            Assert.Contains("set aside", game.Stderr);
            // The old file is kept byte for byte for recovery.
            var aside = Directory.GetFiles(profile, SqlitePreferenceStore.FileName + ".unreadable-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToArray();
            // The search pattern also matches -wal and -shm companions, which the filter drops;
            // exactly one database file must remain.
            Assert.Single(aside);
            Assert.Equal(original, File.ReadAllBytes(aside[0]));
            // A new save starts, with the training level first.
            Assert.Equal("Map1", d.Scene);
            // Ends the run without a clean shutdown, so the next start depends only on what had
            // already reached the disk.
            game.Kill();
        }

        // The new save is a good one: it opens on the board and keeps what is played there.
        using (var next = new GameSession(profile, new[] { "--seed", "6" }))
        {
            var d = Dump(next, 3.5, "the start after");
            Assert.Null(d.StoreProblem);
            Assert.Equal("Merge", d.Scene);
            // The killed run was sent no play at all, yet its save now opens on the board with the
            // first gun in place.
            Assert.Equal(1, d.Slots.Count(s => s.State > 0));
            next.Send("+0.1 tap @BuyButton");
            d = Dump(next, 1, "a purchase");
            Assert.Equal(2, d.Slots.Count(s => s.State > 0));
            // Killed again, one second after the purchase: the run below must still find both
            // guns, so a purchase has to be saved as it happens and not at exit.
            next.Kill();
        }

        using (var again = new GameSession(profile, new[] { "--seed", "7" }))
        {
            var d = Dump(again, 3.5, "the start after that");
            Assert.Null(d.StoreProblem);
            Assert.Equal(2, d.Slots.Count(s => s.State > 0));
            Assert.Equal(0, again.Finish());
        }
    }

    [Fact]
    public void A_wall_clock_set_back_a_day_and_then_forward_a_year_loses_nothing()
    {
        using var scratch = new Scratch("clock");
        string profile = BoardProfile(scratch);
        var start = new DateTime(2026, 5, 1, 9, 30, 0);
        DumpView before;
        // The block ends this session before the loop opens the same profile.
        using (var game = new GameSession(profile, new[] { "--seed", "8", "--now", Stamp(start) }))
        {
            Dump(game, 3.5, "start");
            game.Send("+0.1 tap @BuyButton");
            game.Send("+0.6 drag @Slot1 @Slot5 0.3");
            before = Dump(game, 30, "play");
            Assert.Equal(0, game.Finish());
        }

        // Each date is a jump from the run before it, not only from the start: a day back, then a
        // year and a day forward, then 367 days back.
        foreach (var (when, label) in new[] { (start.AddDays(-1), "a day back"), (start.AddYears(1), "a year on"), (start.AddDays(-2), "back again") })
        {
            using var game = new GameSession(profile, new[] { "--seed", "9", "--now", Stamp(when), "--dev" });
            var d = Dump(game, 3.5, label);
            Assert.Equal("Merge", d.Scene);
            // Compares the saved states of slots 0 to 15, with a missing key read as empty, so a
            // gun that moved, vanished or changed level fails.
            Assert.Equal(before.SavedBoard(16), d.SavedBoard(16));
            Assert.Equal(before.Money("IncomePS", 1), d.Money("IncomePS", 1));
            Assert.Equal(before.Money("Gems", 10), d.Money("Gems", 10));
            ulong coins = d.Money("Currency", 100) ?? 0;
            // Coins may grow between runs but not shrink. The upper limit of 2^62, about 4.6E+18,
            // catches a negative time away turned into unsigned coins: -1 would wrap to about
            // 1.8E+19.
            Assert.InRange(coins, before.Money("Currency", 100) ?? 0, 1UL << 62);
            // Every saved time is still a time the game can use.
            foreach (var key in SavedKeys.All.Where(k => k.Kind is SavedKind.Time or SavedKind.Day))
                if (d.Prefs.TryGetValue(key.Name, out var stamp)) Assert.True(stamp.StartsWith("n:", StringComparison.Ordinal), $"{key.Name} = {stamp}");
            Assert.False(d.Root.TryGetProperty("unreadable", out _), "nothing the game wrote itself is unreadable");
            d = PlayABit(game, d);
            AssertSound(d);
            Assert.Equal(0, game.Finish());
            // Play has changed the board and the coins, so the next round must be measured against
            // this state and not the first one.
            before = d;
        }
    }

    /// <summary>
    /// Writes a time as 2026-05-01T09:30:00, with no zone. In a custom format ":" stands for the
    /// culture's own time separator, so the invariant culture is needed to keep it a colon.
    /// </summary>
    private static string Stamp(DateTime t) => t.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("0.5 tap 100 200\n1 tap\n", "line 2")]
    [InlineData("0.5 tap NaN 5\n", "line 1")]
    [InlineData("Infinity tap 5 5\n", "line 1")]
    [InlineData("-1 tap 5 5\n", "line 1")]
    [InlineData("0.5 drag 0 0 10 10 3E+38\n", "line 1")]
    [InlineData("0.5 reward coins 99999999999999999999999 5 5\n", "line 1")]
    [InlineData("0.5 key ctrl\n", "line 1")]
    [InlineData("0.5 dump\n", "line 1")]
    [InlineData("\u0000\u0001\u0002 \u00ff tap\n", "line 1")]
    public void A_script_with_a_bad_line_says_which_and_starts_nothing(string script, string message)
    {
        using var scratch = new Scratch("script");
        string file = scratch.PathOf("bad.txt");
        File.WriteAllText(file, script);
        // The script comes from a file here, not from standard input, so the run needs no lock
        // step and RunOnce is enough.
        var r = RunOnce(new[] { "--headless", "--profile", scratch.PathOf("profile"), "--fixed-step", "0.0333", "--script", file });
        Assert.Equal(2, r.Code);
        Assert.Contains(message, r.Stderr);
        Assert.DoesNotContain("Exception", r.Stderr);
    }

    [Theory]
    [InlineData("tap 3E+38 -3E+38")]
    [InlineData("drag -1E+30 5 1E+30 5 0.2")]
    [InlineData("move 1E+20 1E+20")]
    [InlineData("reward coins 18446744073709551615 540 960")]
    [InlineData("drag @Slot1 @Slot1 0.0001")]
    public void Odd_but_well_formed_lines_play_without_harm(string line)
    {
        using var scratch = new Scratch("odd");
        using var game = new GameSession(BoardProfile(scratch), new[] { "--seed", "2" });
        Dump(game, 3.5, "start");
        game.Send("+0.1 " + line);
        // After the reward case this is a second grant of the largest unsigned 64-bit amount, so
        // the sum cannot fit. The coins must still be saved as a plain unsigned number.
        game.Send("+0.1 reward coins 18446744073709551615 540 960");
        var d = Dump(game, 2, line);
        Assert.Equal("Merge", d.Scene);
        AssertSound(d);
        ulong? coins = d.Money("Currency", 100);
        Assert.True(coins != null, "the coins are readable");
        Assert.Equal(0, game.Finish());
    }

    [Theory]
    [InlineData("tap @NoSuchButton", "no shown interface object named 'NoSuchButton'")]
    [InlineData("launch rockets", "unknown command 'launch'")]
    [InlineData("drag 0 0 10 10 1E+9", "bad arguments for 'drag'")]
    public void A_bad_line_in_the_middle_of_play_stops_the_game_and_keeps_what_was_played(string bad, string message)
    {
        using var scratch = new Scratch("midplay");
        string profile = BoardProfile(scratch);
        using (var game = new GameSession(profile, new[] { "--seed", "3" }))
        {
            Dump(game, 3.5, "start");
            game.Send("+0.1 tap @BuyButton");
            var d = Dump(game, 1, "a purchase");
            Assert.Equal(2, d.Slots.Count(s => s.State > 0));
            game.Send("+0.1 " + bad);
            // Calls DumpAfter directly because null is the expected answer here; the Dump helper
            // would fail the test.
            Assert.Null(game.DumpAfter(0.1));
            // Exit code 2 marks a script error, as for a bad script file. Finish also waits until
            // the error output has been read to its end, so the message checks must come after it.
            Assert.Equal(2, game.Finish());
            Assert.Contains(message, game.Stderr);
            Assert.DoesNotContain("Exception", game.Stderr);
        }
        using var again = new GameSession(profile, new[] { "--seed", "3" });
        var after = Dump(again, 3.5, "the start after");
        // The saved gun and the bought one are both there, so stopping on a script error did not
        // cost the purchase.
        Assert.Equal(2, after.Slots.Count(s => s.State > 0));
        Assert.Equal(0, again.Finish());
    }

    /// <summary>
    /// Runs the game once to its end and returns the exit code and error text; throws if it takes
    /// longer than 60 seconds.
    /// </summary>
    private static (int Code, string Stderr) RunOnce(IEnumerable<string> args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameSession.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both outputs are read while the game runs. If one were left unread, its pipe could fill
        // up and block the game until the timeout.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // Killing the whole process tree closes the pipes, which lets the pending read finish
            // so that its text can go into the exception.
            p.Kill(true);
            throw new TimeoutException("the game did not finish: " + err.Result);
        }
        p.WaitForExit();
        _ = output.Result;
        return (p.ExitCode, err.Result);
    }

    /// <summary>The store itself, opened on each kind of garbage, reads defaults and never throws.</summary>
    [Fact]
    public void The_store_reads_every_kind_of_garbage_as_the_default()
    {
        using var scratch = new Scratch("store");
        string profile = scratch.PathOf("profile");
        // 2147483648 is one above the largest int, and 1e400 is beyond even a double. i4, f4 and
        // t1 hold texts that would parse, but under another kind, and the store must not convert
        // between kinds.
        WriteRaw(profile, new[]
        {
            ("i1", Int, "2147483648"), ("i2", Int, ""), ("i3", Int, "1.5"), ("i4", Text, "5"),
            ("f1", Float, "NaN"), ("f2", Float, "-Infinity"), ("f3", Float, "1e400"), ("f4", Int, "3"),
            ("t1", Int, "5"), ("t2", Text, ""),
            ("k1", 9, "kind out of range"),
        });
        using var store = SqlitePreferenceStore.Open(profile);
        Assert.Null(store.Problem);
        // No row holds -9 or 0.25, so getting them back proves that the default was used. 0.25 is
        // exact in a float, so plain equality works.
        foreach (var k in new[] { "i1", "i2", "i3", "i4" }) Assert.Equal(-9, store.GetInt(k, -9));
        foreach (var k in new[] { "f1", "f2", "f3", "f4" }) Assert.Equal(0.25f, store.GetFloat(k, 0.25f));
        Assert.Equal("d", store.GetString("t1", "d"));
        // An empty text is a real value, so it must come back as saved and not as the default "d".
        Assert.Equal("", store.GetString("t2", "d"));
        // A row of unknown kind counts as no key at all, and it is also missing from the
        // unreadable list below.
        Assert.False(store.HasKey("k1"));
        // Each of those was told once; the empty text was read as the text it is.
        Assert.Equal(new[] { "f1", "f2", "f3", "f4", "i1", "i2", "i3", "i4", "t1" }, store.Unreadable);
        var told = new List<string>();
        // Attached only after the first reads, so it would hear just a repeated report; reading i1
        // again must stay silent.
        store.OnUnreadable += (key, _) => told.Add(key);
        store.GetInt("i1", 0);
        Assert.Empty(told);
    }
}
