using System.Numerics;
using Ironyard.Engine;

namespace Ironyard.Game.Effects;

/// <summary>
/// The pop of something appearing: from half size it swells past full size to 1.1 and settles at 1
/// (0.35 s, unscaled clock). With <see cref="onlyOnce"/> only its first showing pops.
/// </summary>
public sealed class PopUpEffect : Component
{
    public bool onlyOnce;

    private bool played;
    private float scale = 1f;
    private int dir;

    /// <summary>True while the pop is still changing the scale.</summary>
    public bool IsPlaying => dir > 0 || (dir < 0 && scale > 1f);

    protected override void OnShown()
    {
        if (onlyOnce && played) return;
        played = true;
        scale = 0.5f;
        dir = 1;
        Apply();
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (dir > 0)
        {
            if (scale >= 1.1f) return;
            scale += 2f * dt;
            if (scale >= 1.1f)
            {
                scale = 1.1f;
                dir = -1;
            }
            Apply();
        }
        else if (dir < 0 && scale > 1f)
        {
            scale = MathF.Max(1f, scale - 2f * dt);
            Apply();
        }
    }

    private void Apply() => Transform.LocalScale = new Vector3(scale, scale, scale);
}
