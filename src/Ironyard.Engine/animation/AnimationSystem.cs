using System.Runtime.CompilerServices;

namespace Ironyard.Engine.Animation;

/// <summary>
/// The shown animators of one game, evaluated in the order they were shown once a frame, between the
/// per-frame steps and the late steps (see <see cref="Runtime.Animating"/>).
/// </summary>
public sealed class AnimationSystem
{
    private static readonly ConditionalWeakTable<Runtime, AnimationSystem> Systems = new();
    private readonly List<Animator> animators = new();
    private readonly List<Animator> running = new();

    private AnimationSystem(Runtime runtime) => runtime.Animating += Evaluate;

    public static AnimationSystem Of(Runtime runtime) => Systems.GetValue(runtime, static rt => new AnimationSystem(rt));

    internal static AnimationSystem? IfMade(Runtime? runtime) =>
        runtime != null && Systems.TryGetValue(runtime, out var s) ? s : null;

    /// <summary>Animators evaluated each frame.</summary>
    public int Count => animators.Count;

    /// <summary>Seconds the last frame spent posing bones (for the benchmarks).</summary>
    public double LastFrameSeconds { get; private set; }

    internal void Add(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Remove(Animator a) => animators.Remove(a);

    private void Evaluate(float dt)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        running.Clear();
        running.AddRange(animators);
        foreach (var a in running)
            if (a.IsActiveAndEnabled) a.Evaluate(dt);
        LastFrameSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
