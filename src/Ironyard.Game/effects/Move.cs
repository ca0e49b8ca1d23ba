using System.Numerics;
using Ironyard.Engine;

namespace Ironyard.Game.Effects;

/// <summary>
/// A glide to <see cref="destination"/> (0.2 s at the default speed, game clock). At the end the
/// object sits exactly on the destination and, with <see cref="addDropEffect"/>, bounces.
/// </summary>
public sealed class Move : Component
{
    public Vector3 destination;
    public float speed = 5f;
    public bool addDropEffect = true;

    private Vector3 origin;
    private float timer;
    private bool finished;

    protected override void Start() => origin = Transform.Position;

    protected override void Update()
    {
        if (finished) return;
        timer += Time.deltaTime * speed;
        Transform.Position = VectorMath.Lerp(origin, destination, timer);
        if (timer >= 1f) Runtime.Destroy(this);
    }

    /// <summary>Ends the glide now: the object jumps to the destination and no bounce follows.
    /// Used when the piece is picked up or moved elsewhere mid-glide, so the glide cannot pull it
    /// back afterwards.</summary>
    public void Finish()
    {
        if (finished) return;
        addDropEffect = false;
        Arrive();
        Enabled = false;
        GameObject.Runtime?.Destroy(this);
    }

    private void Arrive()
    {
        finished = true;
        Transform.Position = destination;
    }

    protected override void OnDestroyed()
    {
        if (!finished) Arrive();
        // IsAlive is false here only when the whole object is being destroyed.
        if (addDropEffect && IsAlive) DropEffect.Play(GameObject);
    }
}
