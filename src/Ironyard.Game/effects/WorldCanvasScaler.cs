using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Effects;

/// <summary>
/// Keeps an interface placed in the world proportional to the screen: when its rectangle changes, the
/// <see cref="target"/> takes its size and a scale that grows with the width-to-height ratio over 9 : 16,
/// and a tenth of a second later each <see cref="targetAncher"/> is put halfway up between its bottom
/// and centre marks.
/// </summary>
public sealed class WorldCanvasScaler : Component
{
    public static WorldCanvasScaler? me;

    static WorldCanvasScaler() => GameStatics.Register(() => me = null);

    public const float BaseRatio = 0.5625f;

    public RectTransform? target;
    public Vector3 baseScale = new(0.01f, 0.01f, 0.01f);
    public Transform?[] bootomAncher = Array.Empty<Transform?>();
    public Transform?[] centerAncher = Array.Empty<Transform?>();
    public Transform?[] targetAncher = Array.Empty<Transform?>();
    /// <summary>Kept for the scene data; they change nothing.</summary>
    public float minY, maxY;
    /// <summary>Width over height the <see cref="baseScale"/> is meant for; 0 takes 9 : 16.</summary>
    public float baseRatio;

    private RectTransform? _rt;
    private float _baseRatio = BaseRatio;

    protected override void OnCreated()
    {
        me = this;
        _rt = Transform as RectTransform;
        _baseRatio = baseRatio > 0f ? baseRatio : BaseRatio;
    }

    protected override void OnDestroyed()
    {
        if (me == this) me = null;
    }

    protected override void OnRectChanged()
    {
        if (_rt == null) return;
        var size = _rt.Size;
        if (target != null && size.Y > 0f)
        {
            target.Size = size;
            target.LocalScale = baseScale * (size.X / size.Y / _baseRatio);
        }
        CancelInvoke(Set);
        Invoke(Set, 0.1f);
    }

    public void Set()
    {
        int n = Math.Min(targetAncher.Length, Math.Min(bootomAncher.Length, centerAncher.Length));
        for (int i = 0; i < n; i++)
        {
            if (targetAncher[i] is not { } t || bootomAncher[i] is not { } b || centerAncher[i] is not { } c) continue;
            var p = t.Position;
            t.Position = new Vector3(p.X, (b.Position.Y + c.Position.Y) / 2f, p.Z);
        }
    }
}
