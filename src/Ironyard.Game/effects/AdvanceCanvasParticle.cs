using System.Numerics;
using Ironyard.Engine;


namespace Ironyard.Game.Effects;

/// <summary>
/// A <see cref="CanvasParticle"/> burst with gravity and growth: particles start in a box, fall faster
/// and faster, grow from <see cref="minScale"/> to <see cref="maxScale"/> over their life, and the
/// emission stops after <see cref="duration"/> seconds of each showing (0: never). Game clock.
/// </summary>
public sealed class AdvanceCanvasParticle : CanvasParticle
{
    public float minX = -50f, maxX = 50f, minY = -50f, maxY = 50f;
    public float gravity = 50f;
    public float minScale = 0.2f, maxScale = 1f;
    public float duration;

    private float[] gravities = Array.Empty<float>();
    private float[] scales = Array.Empty<float>();
    private float currentDuration;

    protected override void Restarted()
    {
        gravities = new float[allParticles.Length];
        scales = new float[allParticles.Length];
        // Each showing gets its whole time again (a reopened panel bursts again).
        currentDuration = 0f;
        if (allParticles.Length > 0) allParticles[0].Transform.LocalScale = Vector3.One * minScale;
    }

    protected override bool Emitting(float dt)
    {
        if (duration <= 0f) return true;
        if (currentDuration >= duration) return false;
        // The limit is game seconds of emission, counted every frame.
        currentDuration += dt;
        return true;
    }

    protected override void Emit()
    {
        float x = GameRandom.Range(minX, maxX);
        float y = isEdge ? 0f : GameRandom.Range(minY, maxY);
        int i = Launch(new Vector2(x, y), isEdge ? edgeDir : new Vector2(x, y) * 0.01f);
        gravities[i] = 0f;
        scales[i] = 0f;
        allParticles[index].Transform.LocalScale = Vector3.One * minScale;
    }

    protected override void Fly(int i, Transform p, float dt)
    {
        base.Fly(i, p, dt);
        gravities[i] += gravity * dt;
        // The fall is a speed that grows: units a second, so it looks the same at any frame rate.
        p.LocalPosition -= new Vector3(0f, gravities[i] * dt, 0f);
        scales[i] += dt / lifeTime[i];
        float s = Mathf.Lerp(minScale, maxScale, scales[i]);
        p.LocalScale = new Vector3(s, s, s);
    }
}
