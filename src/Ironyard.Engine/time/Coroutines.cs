/*
 * Runs iterator methods as sequences spread over frames, driven by the game's clock. Start runs a
 * sequence at once up to its first wait; after that Resume, called separately for ordinary and
 * end-of-frame waits, asks Ready about each one and lets Step carry it to its next wait. IsDone is
 * the shared signal: Step and the stop methods set it, Resume skips and removes what carries it,
 * and sequences waiting on another one read it.
 */
using System.Collections;

namespace Ironyard.Engine;

/// <summary>Waits a timed sequence can yield. <c>yield return null</c> waits one frame.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits on the unscaled clock, so it runs through pauses and slow motion.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after every per-frame and late step of this frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>
/// The condition is first tested in a later frame than the yield, even if it already holds.
/// </summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed sequence; yield it from another sequence to wait for it to finish.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The top is the innermost nested routine, and those below wait for it to end.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner = null!;
    internal object? Wait;
    /// <summary>
    /// Read only while Wait is one of the timed waits; WaitUnscaled tells which clock it belongs
    /// to.
    /// </summary>
    internal double WaitUntilTime;
    internal bool WaitUnscaled;
    internal long ResumeFrame;

    public bool IsDone { get; internal set; }
}

/// <summary>Runs timed sequences after the per-frame steps; end-of-frame waits after the late steps.</summary>
public sealed class Coroutines
{
    private readonly List<Coroutine> running = new();
    private readonly List<Coroutine> snapshot = new();
    private readonly Clock clock;

    internal Coroutines(Clock clock) => this.clock = clock;

    public int Count => running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner };
        co.Stack.Push(routine);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            // A hidden object runs no sequences; the handle reads as finished.
            co.IsDone = true;
            return co;
        }
        running.Add(co);
        // Runs inside the caller, so a routine without waits is finished on return. It is still
        // counted until a later removal sweep.
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        // The flag matters as well as the removal: a Resume in progress walks its snapshot and
        // skips this sequence only because of it.
        co.IsDone = true;
        running.Remove(co);
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in running)
            if (co.Owner == owner) co.IsDone = true;
        running.RemoveAll(c => c.IsDone);
    }

    internal void StopAll(GameObject go)
    {
        foreach (var co in running)
            if (co.Owner.GameObject == go) co.IsDone = true;
        running.RemoveAll(c => c.IsDone);
    }

    internal void Resume(bool endOfFrame)
    {
        if (running.Count == 0) return;
        snapshot.Clear();
        // A step may start or stop sequences, which would break a loop over running itself. Those
        // started meanwhile are not in the copy and wait for a later pass.
        snapshot.AddRange(running);
        foreach (var co in snapshot)
        {
            if (co.IsDone) continue;
            if ((co.Wait is WaitForEndOfFrame) != endOfFrame) continue;
            if (Ready(co)) Step(co);
        }
        running.RemoveAll(c => c.IsDone);
    }

    private bool Ready(Coroutine co)
    {
        // Every wait but the end-of-frame one lasts into a later frame.
        if (co.Wait is not WaitForEndOfFrame && clock.FrameCount <= co.ResumeFrame) return false;
        switch (co.Wait)
        {
            case null:
                return true;
            case WaitForSeconds or WaitForSecondsRealtime:
                return (co.WaitUnscaled ? clock.UnscaledTime : clock.Time) >= co.WaitUntilTime;
            case WaitForEndOfFrame:
                return true;
            case WaitUntil w:
                return w.Condition();
            case WaitWhile w:
                return !w.Condition();
            case Coroutine other:
                // If the other sequence comes earlier in the pass and ends there, this one goes on
                // in the same pass; otherwise in a later one.
                return other.IsDone;
            case AsyncOperation op:
                return op.IsDone;
            // Any other yielded object waits one frame, as null does.
            default:
                return true;
        }
    }

    private void Step(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            // Tested on each turn because the routine's own code may destroy the owner; leaving
            // the loop marks the sequence done.
            if (!co.Owner.IsAlive) break;
            var top = co.Stack.Peek();
            if (!top.MoveNext())
            {
                co.Stack.Pop();
                continue;
            }
            object? y = top.Current;
            if (y is IEnumerator nested)
            {
                // A nested routine starts in the same frame, and when it ends the outer one goes
                // on without losing a frame.
                co.Stack.Push(nested);
                continue;
            }
            co.Wait = y;
            co.ResumeFrame = clock.FrameCount;
            switch (y)
            {
                case WaitForSeconds w:
                    co.WaitUnscaled = false;
                    // With the clock at 2.00, a wait of 0.05 is due at 2.05; in frames of 0.02 it
                    // resumes at 2.06.
                    co.WaitUntilTime = clock.Time + w.Seconds;
                    break;
                case WaitForSecondsRealtime w:
                    co.WaitUnscaled = true;
                    co.WaitUntilTime = clock.UnscaledTime + w.Seconds;
                    break;
            }
            return;
        }
        co.IsDone = true;
    }
}
