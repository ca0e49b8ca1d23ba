using System.Numerics;
using Ironyard.Engine;

namespace Ironyard.Game.Effects;

/// <summary>
/// A text that scrolls across its parent from where it stands until it has left on the left, waits
/// <see cref="waitTime"/> there and starts again (unscaled clock; one pass takes 1 / <see cref="speed"/> s).
/// </summary>
public sealed class ScrollThrough : Component
{
    public float speed = 1f;
    public float waitTime;

    private Vector3 begin, end;
    private float currentWait;
    private float progress;

    protected override void Start()
    {
        begin = Transform.LocalPosition;
        float parentWidth = Transform.Parent is RectTransform p ? p.Size.X : 0f;
        float ownWidth = Transform is RectTransform own ? own.Size.X : 0f;
        end = begin - new Vector3(parentWidth + ownWidth, 0f, 0f);
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (currentWait > 0f)
        {
            currentWait -= dt;
            return;
        }
        progress += dt * speed;
        Transform.LocalPosition = VectorMath.Lerp(begin, end, progress);
        if (progress < 1f) return;
        currentWait = waitTime;
        progress = 0f;
    }
}
