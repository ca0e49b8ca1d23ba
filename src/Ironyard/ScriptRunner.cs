using System.Globalization;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Input;
using Ironyard.Engine.Platform;

namespace Ironyard;

/// <summary>Plays script commands into the game when their time on the loop clock comes: the unscaled
/// clock, which also runs while an overlay freezes the game, so a script can close the overlay.</summary>
public sealed class ScriptRunner(ScriptSource source, Runtime runtime, float frameStep)
{
    private readonly ScriptedPointer pointer = new();
    private readonly List<ScriptCommand> afterFrame = new();
    private bool dumpToDriver;

    public ScriptedPointer Pointer => pointer;
    public bool QuitRequested { get; private set; }

    /// <summary>True when a headless run has nothing more to do.</summary>
    public bool Exhausted => source.Finished && pointer.Pending == 0 && afterFrame.Count == 0;

    /// <summary>
    /// Runs every command that is due before the next frame. In lock step a streaming source with no line
    /// waiting blocks here until the driver sends the next one (or closes its end), whatever the pointer is
    /// doing, so every line lands in the frame it is due in however the driver paces its writes: the
    /// same lines give the same frames as when read from a file. A dump to standard output ends the
    /// frame's input, in both ways: the driver reads it before it sends what follows, so the lines after
    /// it play from the next frame on.
    /// </summary>
    public void BeforeFrame(bool lockStep)
    {
        double now = runtime.Clock.LoopTime;
        while (!dumpToDriver)
        {
            bool block = lockStep && source.Streaming;
            // Waiting on the driver may take any time: what the game holds is saved before it waits.
            if (block && source.Peek(false) == null) Game.Platform.Prefs.Store.Flush();
            var next = source.Peek(block);
            if (next == null)
            {
                // The driver closed its end: quit once what it sent has played out.
                if (block && source.Finished && pointer.Pending == 0 && afterFrame.Count == 0) QuitRequested = true;
                return;
            }
            if (next.Time > now + 1e-6) return;
            source.Take();
            Execute(next);
            if (QuitRequested) return;
        }
    }

    /// <summary>Runs the commands that need the frame drawn (screenshots and dumps).</summary>
    public void AfterFrame(IWindow window)
    {
        dumpToDriver = false;
        if (afterFrame.Count == 0) return;
        var run = afterFrame.ToArray();
        afterFrame.Clear();
        foreach (var c in run)
        {
            try
            {
                if (c.Name == "screenshot") window.SaveScreenshot(Path.GetFullPath(c.Args[0]));
                else WriteDump(c.Args[0]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                throw new ScriptException($"line {c.Line}: cannot write '{c.Args[0]}': {e.Message}");
            }
        }
    }

    private void WriteDump(string target)
    {
        string json = Dump.Write(runtime);
        if (target == "-")
        {
            Console.Out.WriteLine(json);
            Console.Out.Flush();
        }
        else
            File.WriteAllText(Path.GetFullPath(target), json);
    }

    private void Execute(ScriptCommand c)
    {
        switch (c.Name)
        {
            case "tap":
                var p = Point(c, 0);
                pointer.Enqueue(p, true);
                pointer.Enqueue(p, false);
                break;
            case "press":
                pointer.Enqueue(c.Args.Length == 0 ? pointer.TailPosition : Point(c, 0), true);
                break;
            case "move":
                pointer.Enqueue(Point(c, 0), pointer.TailDown);
                break;
            case "release":
                pointer.Enqueue(pointer.TailPosition, false);
                break;
            case "drag":
                Drag(c);
                break;
            case "key":
                pointer.PressKey(c.Args[0] switch { "escape" => Key.Escape, "f11" => Key.F11, "space" => Key.Space, "f9" => Key.F9, "d" => Key.D, "left" => Key.Left, "right" => Key.Right, "up" => Key.Up, "down" => Key.Down, _ => Key.Enter });
                break;
            case "screenshot":
                afterFrame.Add(c);
                break;
            case "dump":
                afterFrame.Add(c);
                if (c.Args[0] == "-") dumpToDriver = true;
                break;
            case "quit":
                QuitRequested = true;
                break;
            case "reward":
                Reward(c);
                break;
        }
    }

    /// <summary>A reward as the game grants one: the balance rises and coins or gems fly from the point to their display.</summary>
    private void Reward(ScriptCommand c)
    {
        ulong amount = ulong.Parse(c.Args[1], CultureInfo.InvariantCulture);
        var from = new Vector3(Point(c, 2), 0);
        if (c.Args[0] == "coins") Game.Core.Feedback.CurrencyFeedback.RewardCoins(amount, from);
        else Game.Core.Feedback.CurrencyFeedback.RewardGems(amount, from);
    }

    private void Drag(ScriptCommand c)
    {
        Vector2 from, to;
        float seconds;
        if (c.Args.Length == 3)
        {
            from = Named(c, c.Args[0]);
            to = Named(c, c.Args[1]);
            seconds = F(c.Args[2]);
        }
        else
        {
            from = ScriptParser.ToCanvas(F(c.Args[0]), F(c.Args[1]));
            to = ScriptParser.ToCanvas(F(c.Args[2]), F(c.Args[3]));
            seconds = F(c.Args[4]);
        }
        int steps = Math.Max(2, (int)MathF.Round(seconds / frameStep));
        pointer.Enqueue(from, true);
        for (int i = 1; i <= steps; i++) pointer.Enqueue(Vector2.Lerp(from, to, i / (float)steps), true);
        pointer.Enqueue(to, false);
    }

    private Vector2 Point(ScriptCommand c, int i) =>
        c.Args[i].StartsWith('@') ? Named(c, c.Args[i]) : ScriptParser.ToCanvas(F(c.Args[i]), F(c.Args[i + 1]));

    private Vector2 Named(ScriptCommand c, string at)
    {
        var go = runtime.Find(at[1..]);
        if (go?.Transform is RectTransform rt) return rt.CanvasRect.Center;
        throw new ScriptException($"line {c.Line}: no shown interface object named '{at[1..]}' at {runtime.Clock.LoopTime:0.###} s");
    }

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
