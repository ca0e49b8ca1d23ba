namespace Ironyard.Engine;

/// <summary>
/// Named delayed calls: a step of a component run after some seconds of the game clock (or the
/// unscaled one). Calls fire while their object is hidden and are dropped when it is destroyed.
/// </summary>
public sealed class Invoker
{
    private sealed class Pending
    {
        public required Component Owner;
        public required Action Step;
        public double Due;
        public float Repeat;
        public bool Unscaled;
        public long Order;
        public bool Cancelled;
    }

    private readonly List<Pending> pending = new();
    private readonly List<Pending> due = new();
    private readonly Clock clock;
    private long order;

    internal Invoker(Clock clock) => this.clock = clock;

    public int Count => pending.Count;

    internal void Add(Component owner, Action step, float seconds, float repeat, bool unscaled)
    {
        double now = unscaled ? clock.UnscaledTime : clock.Time;
        pending.Add(new Pending
        {
            Owner = owner, Step = step, Due = now + MathF.Max(0f, seconds), Repeat = repeat, Unscaled = unscaled, Order = order++,
        });
    }

    internal void Cancel(Component owner, Action step)
    {
        foreach (var p in pending)
            if (p.Owner == owner && p.Step.Equals(step)) p.Cancelled = true;
        pending.RemoveAll(p => p.Cancelled);
    }

    internal void CancelAll(Component owner)
    {
        foreach (var p in pending)
            if (p.Owner == owner) p.Cancelled = true;
        pending.RemoveAll(p => p.Cancelled);
    }

    internal void CancelAll(GameObject go)
    {
        foreach (var p in pending)
            if (p.Owner.GameObject == go) p.Cancelled = true;
        pending.RemoveAll(p => p.Cancelled);
    }

    internal bool IsPending(Component owner, Action step)
    {
        foreach (var p in pending)
            if (p.Owner == owner && p.Step.Equals(step) && !p.Cancelled) return true;
        return false;
    }

    /// <summary>Runs every call that is due now, earliest first; calls added meanwhile wait for the next frame.</summary>
    internal void RunDue()
    {
        if (pending.Count == 0) return;
        due.Clear();
        foreach (var p in pending)
            if (p.Due <= (p.Unscaled ? clock.UnscaledTime : clock.Time)) due.Add(p);
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var p in due)
        {
            if (p.Cancelled) continue;
            if (p.Repeat > 0f) p.Due += p.Repeat;
            else p.Cancelled = true;
            if (p.Owner.IsAlive) p.Step();
            else p.Cancelled = true;
        }
        pending.RemoveAll(p => p.Cancelled);
    }
}
