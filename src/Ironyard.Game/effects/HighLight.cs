using System.Numerics;
using Ironyard.Engine;

namespace Ironyard.Game.Effects;

/// <summary>
/// A pulse between <see cref="minSize"/> and <see cref="maxSize"/> (unscaled clock). Stopping it or
/// removing it puts back the scale it found on its first frame.
/// </summary>
public sealed class HighLight : Component
{
    public float minSize = 1f;
    public float maxSize = 1.2f;
    public float speed = 0.5f;
    public float wait;
    public bool keepChildLoc;

    private float scale;
    private float dir;
    private float currentWait;
    private TapOnClick? toc;
    private Vector3 origin;
    private Vector3 child;
    private bool started;

    protected override void Start()
    {
        origin = Transform.LocalScale;
        if (keepChildLoc && Transform.ChildCount > 0) child = Transform.GetChild(0).LocalPosition;
        started = true;
    }

    protected override void OnShown()
    {
        scale = minSize;
        dir = 1f;
        Transform.LocalScale = new Vector3(scale, scale, scale);
        currentWait = wait;
        toc = GetComponent<TapOnClick>();
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (currentWait > 0f) currentWait -= dt;
        if (toc is { IsAlive: true, isBusy: true }) return;
        if (dir > 0f)
        {
            scale += speed * dt;
            if (scale >= maxSize)
            {
                scale = maxSize;
                dir = -1f;
            }
        }
        else
        {
            scale -= speed * dt;
            if (scale <= minSize)
            {
                scale = minSize;
                dir = 1f;
            }
        }
        Transform.LocalScale = new Vector3(scale, scale, scale);
        if (keepChildLoc && Transform.ChildCount > 0) Transform.GetChild(0).LocalPosition = child;
    }

    /// <summary>Puts the first-frame scale back and switches the pulse off.</summary>
    public void Stop()
    {
        Restore();
        Enabled = false;
    }

    protected override void OnDestroyed() => Restore();

    private void Restore()
    {
        // Before its first frame nothing is known to restore; a pulse added and removed within
        // one frame leaves the object alone rather than shrinking it to nothing.
        if (!started) return;
        Transform.LocalScale = origin;
        if (keepChildLoc && Transform.ChildCount > 0) Transform.GetChild(0).LocalPosition = child;
    }
}
