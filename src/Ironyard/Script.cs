/*
 * Turns script text into timed commands and hands them out in the order they were written.
 * ParseLine splits a line, works out its time and checks its arguments, so code that runs a
 * command can index and parse them without checking again. A file is parsed whole before its
 * source exists, so a bad line throws from FromFile. A reader's lines are collected by a
 * background thread but parsed on the caller's thread, inside Peek, which is where a bad one
 * throws. Callers Peek first, then Take.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;

namespace Ironyard;

/// <summary>One timed line of an input script.</summary>
public sealed record ScriptCommand(int Line, double Time, string Name, string[] Args)
{
    public override string ToString() => $"line {Line}: {Time:0.###} {Name} {string.Join(' ', Args)}";
}

public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// Reads script lines: "&lt;seconds&gt; &lt;command&gt; [args]" or "+&lt;seconds&gt; ..." (after the previous line).
/// Coordinates are canvas units with the origin top-left and y down; "@Name" names a shown object.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Argument check for each command, keyed by its lower-case name. The count is tested before
    /// any index is used. Only the command name is lowered by ParseLine, so arguments are
    /// case-sensitive: "KEY escape" passes, "key Escape" does not. A new command needs an entry
    /// here, a case in ScriptRunner.Execute and a mention in Help.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], bool>> Shapes = new()
    {
        ["tap"] = a => IsTarget(a, 0),
        ["press"] = a => a.Length == 0 || IsTarget(a, 0),
        ["move"] = a => IsTarget(a, 0),
        ["release"] = a => a.Length == 0,
        ["drag"] = a => (a.Length == 5 && a.Take(4).All(IsNumber) && IsPositiveNumber(a[4])) ||
                        (a.Length == 3 && a[0].StartsWith('@') && a[1].StartsWith('@') && IsPositiveNumber(a[2])),
        ["key"] = a => a.Length == 1 && a[0] is "escape" or "f11" or "space" or "enter" or "f9" or "d" or "left" or "right" or "up" or "down",
        ["screenshot"] = a => a.Length == 1 && a[0] != "-",
        ["dump"] = a => a.Length == 1,
        ["quit"] = a => a.Length == 0,
        ["reward"] = a => a.Length >= 3 && a[0] is "coins" or "gems" && ulong.TryParse(a[1], NumberStyles.None, CultureInfo.InvariantCulture, out _) && IsTarget(a, 2),
    };

    private const string Help = "commands: tap X Y | tap @Name | press [X Y|@Name] | move X Y|@Name | release | drag X1 Y1 X2 Y2 SECONDS | drag @From @To SECONDS | key escape|f11|space|enter|f9|d|left|right|up|down | screenshot FILE | dump FILE|- | reward coins|gems AMOUNT X Y|@Name | quit";

    /// <summary>Parses one line; null for blank lines and comments (#).</summary>
    public static ScriptCommand? ParseLine(string text, int lineNumber, double previousTime)
    {
        string trimmed = text.Trim();
        if (trimmed.Length == 0 || trimmed.StartsWith('#')) return null;
        var parts = trimmed.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new ScriptException($"line {lineNumber}: expected '<seconds> <command> [args]', got '{trimmed}'");

        string t = parts[0];
        bool relative = t.StartsWith('+');
        // NaN is not below zero, so the finite test is what refuses it, along with infinity.
        if (!double.TryParse(relative ? t[1..] : t, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || seconds < 0 || !double.IsFinite(seconds))
            throw new ScriptException($"line {lineNumber}: '{t}' is not a time in seconds");
        // After a line at 2 s, "+0.5" gives 2.5 and "0.5" gives 0.5. Times are not sorted or
        // checked against the previous line, so an earlier time simply falls due as soon as its
        // turn comes.
        double time = relative ? previousTime + seconds : seconds;

        string name = parts[1].ToLowerInvariant();
        var args = parts[2..];
        if (!Shapes.TryGetValue(name, out var valid))
            throw new ScriptException($"line {lineNumber}: unknown command '{parts[1]}'; {Help}");
        if (!valid(args))
            throw new ScriptException($"line {lineNumber}: bad arguments for '{name}': '{string.Join(' ', args)}'; {Help}");
        return new ScriptCommand(lineNumber, time, name, args);
    }

    public static List<ScriptCommand> ParseAll(IEnumerable<string> lines)
    {
        var list = new List<ScriptCommand>();
        double previous = 0;
        int n = 0;
        foreach (var line in lines)
        {
            // Blank and comment lines count too, so errors give the line number an editor shows.
            n++;
            var c = ParseLine(line, n, previous);
            if (c == null) continue;
            list.Add(c);
            previous = c.Time;
        }
        return list;
    }

    private static bool IsTarget(string[] a, int i) =>
        (a.Length == i + 1 && a[i].StartsWith('@') && a[i].Length > 1) || (a.Length == i + 2 && IsNumber(a[i]) && IsNumber(a[i + 1]));

    private static bool IsNumber(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f);
    private static bool IsPositiveNumber(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0 && float.IsFinite(f);

    /// <summary>A script point (top-left origin, y down) as a canvas point (bottom-left origin, y up).</summary>
    public static Vector2 ToCanvas(float x, float y) => new(x, Engine.Rendering.RenderFrame.CanvasHeight - y);
}

/// <summary>Where script lines come from: a file read at once, or standard input as lines arrive.</summary>
public sealed class ScriptSource
{
    /// <summary>
    /// Parsed commands not yet taken. Only the caller's thread touches this queue; the reading
    /// thread fills the blocking collection alone.
    /// </summary>
    private readonly Queue<ScriptCommand> ready = new();
    private readonly BlockingCollection<string>? incoming;
    private double previousTime;
    private int lineNumber;

    private ScriptSource(IEnumerable<ScriptCommand> commands)
    {
        foreach (var c in commands) ready.Enqueue(c);
    }

    private ScriptSource(TextReader reader)
    {
        incoming = new BlockingCollection<string>();
        // ReadLine can block for as long as the input stays open, so it gets a thread of its own,
        // in the background so that it cannot keep the process alive.
        var thread = new Thread(() =>
        {
            try
            {
                string? line;
                while ((line = reader.ReadLine()) != null) incoming.Add(line);
            }
            finally
            {
                // Lets a blocked TryTake return at the end of input and IsCompleted become true;
                // without it, Finished would stay false.
                incoming.CompleteAdding();
            }
        }) { IsBackground = true, Name = "script-input" };
        thread.Start();
    }

    public static ScriptSource FromFile(string file) => new(ScriptParser.ParseAll(File.ReadAllLines(file)));
    public static ScriptSource FromReader(TextReader reader) => new(reader);

    /// <summary>True for standard input: the game waits for lines when it has run out.</summary>
    public bool Streaming => incoming != null;

    /// <summary>True once no more lines will come and all have been taken.</summary>
    public bool Finished => ready.Count == 0 && (incoming == null || incoming.IsCompleted);

    /// <summary>The next command, without taking it; waits for a line when <paramref name="block"/> (streaming only).</summary>
    public ScriptCommand? Peek(bool block)
    {
        Pump(block && ready.Count == 0);
        return ready.Count > 0 ? ready.Peek() : null;
    }

    /// <summary>
    /// Throws on an empty queue, so call it only after Peek has returned a command.
    /// </summary>
    public ScriptCommand Take() => ready.Dequeue();

    /// <summary>
    /// Moves the lines that have arrived into the queue. When blocking, it waits until one command
    /// is parsed or the input ends.
    /// </summary>
    private void Pump(bool block)
    {
        if (incoming == null) return;
        while (true)
        {
            string? line;
            if (block)
            {
                // With no time limit, false means the collection is both completed and empty.
                if (!incoming.TryTake(out line, Timeout.Infinite)) return;
            }
            else if (!incoming.TryTake(out line)) return;
            lineNumber++;
            var c = ScriptParser.ParseLine(line, lineNumber, previousTime);
            if (c == null) continue;
            previousTime = c.Time;
            ready.Enqueue(c);
            // One command ends the wait, and the loop then drains what has already arrived. A
            // blank or comment line skips this, so the wait goes on.
            block = false;
        }
    }
}
