using System.Numerics;

namespace Ironyard.Engine.Animation;

/// <summary>Something a state plays: a clip or a blend of motions. Time is in cycles (normalised time).</summary>
public abstract class Motion
{
    public abstract string Name { get; }

    /// <summary>Seconds of one cycle at speed 1 with the given parameters.</summary>
    public abstract float LengthFor(Animator animator);

    /// <summary>Writes the pose at <paramref name="normalizedTime"/> into <paramref name="into"/>.</summary>
    public abstract void Sample(float normalizedTime, Animator animator, Pose into);

    /// <summary>The clip with the largest weight now (events and root motion come from it).</summary>
    public abstract AnimationClip? Dominant(Animator animator);
}

/// <summary>A named moment in a clip; the animator raises it when playback passes that point of the cycle.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Name);

/// <summary>
/// A procedural clip: a function that poses the rig for a phase in [0, 1). Looping clips wrap; the
/// others hold their last pose. A clip may move its root (in the rig's space, units per second).
/// </summary>
public sealed class AnimationClip(string name, float length, bool loop, Action<float, Pose> pose) : Motion
{
    public override string Name { get; } = name;
    public float Length { get; } = MathF.Max(0.01f, length);
    public bool Loop { get; } = loop;
    public List<AnimationEvent> Events { get; } = new();
    public Vector3 RootVelocity { get; init; }

    public AnimationClip WithEvent(float normalizedTime, string eventName)
    {
        Events.Add(new AnimationEvent(normalizedTime, eventName));
        return this;
    }

    public override float LengthFor(Animator animator) => Length;

    public override void Sample(float normalizedTime, Animator animator, Pose into) => PoseAt(normalizedTime, into);

    /// <summary>The pose at a normalised time, with no animator (for tools and other clips).</summary>
    public void PoseAt(float normalizedTime, Pose into)
    {
        float phase = Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        into.Reset();
        pose(phase, into);
    }

    public override AnimationClip Dominant(Animator animator) => this;
}

/// <summary>
/// Blends child motions by one or two float parameters. In one dimension the two neighbours of the
/// parameter's value mix linearly; in two, every child weighs by the inverse fourth power of its distance
/// to the point (an exact match plays alone). Children play in step, on one shared cycle.
/// </summary>
public sealed class BlendTree(string name, string parameterX, string? parameterY = null) : Motion
{
    private readonly List<(Motion Motion, Vector2 Position)> children = new();
    private readonly float[] weights = new float[16];

    public override string Name { get; } = name;
    public string ParameterX { get; } = parameterX;
    public string? ParameterY { get; } = parameterY;

    public BlendTree Add(Motion motion, float x, float y = 0f)
    {
        if (children.Count == weights.Length) throw new InvalidOperationException("a blend tree holds at most 16 motions");
        children.Add((motion, new Vector2(x, y)));
        if (ParameterY == null) children.Sort(static (a, b) => a.Position.X.CompareTo(b.Position.X));
        return this;
    }

    private void Weigh(Animator a)
    {
        Array.Clear(weights);
        int n = children.Count;
        if (n == 0) return;
        var p = new Vector2(a.GetFloat(ParameterX), ParameterY == null ? 0f : a.GetFloat(ParameterY));
        if (ParameterY == null)
        {
            if (p.X <= children[0].Position.X) weights[0] = 1f;
            else if (p.X >= children[n - 1].Position.X) weights[n - 1] = 1f;
            else
                for (int i = 0; i < n - 1; i++)
                {
                    float x0 = children[i].Position.X, x1 = children[i + 1].Position.X;
                    if (p.X < x0 || p.X > x1) continue;
                    float t = x1 > x0 ? (p.X - x0) / (x1 - x0) : 0f;
                    weights[i] = 1f - t;
                    weights[i + 1] = t;
                    break;
                }
            return;
        }
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            float d2 = Vector2.DistanceSquared(p, children[i].Position);
            if (d2 < 1e-8f)
            {
                Array.Clear(weights);
                weights[i] = 1f;
                return;
            }
            // Inverse fourth power: the near examples dominate, far ones only round the blend off.
            weights[i] = 1f / (d2 * d2);
            sum += weights[i];
        }
        for (int i = 0; i < n; i++) weights[i] /= sum;
    }

    public override float LengthFor(Animator animator)
    {
        Weigh(animator);
        float length = 0f;
        for (int i = 0; i < children.Count; i++) length += weights[i] * children[i].Motion.LengthFor(animator);
        return MathF.Max(0.01f, length);
    }

    public override void Sample(float normalizedTime, Animator animator, Pose into)
    {
        Weigh(animator);
        bool first = true;
        var scratch = animator.BorrowPose();
        for (int i = 0; i < children.Count; i++)
        {
            float w = weights[i];
            if (w < 1e-4f) continue;
            children[i].Motion.Sample(normalizedTime, animator, scratch);
            into.AddWeighted(scratch, w, first);
            first = false;
        }
        animator.ReturnPose(scratch);
        if (first) into.Reset();
        else into.Normalise();
    }

    public override AnimationClip? Dominant(Animator animator)
    {
        Weigh(animator);
        int best = -1;
        for (int i = 0; i < children.Count; i++)
            if (best < 0 || weights[i] > weights[best]) best = i;
        return best < 0 ? null : children[best].Motion.Dominant(animator);
    }
}
