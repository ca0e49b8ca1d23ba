using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Effects;

/// <summary>
/// A picture that lands: each time it is shown it waits <see cref="startWait"/>, then fades in to
/// <see cref="max"/> while shrinking from double size (scale 2 − alpha, so full size at alpha 1), on the
/// unscaled clock. With <see cref="tougle"/> it fades out again after <see cref="wait"/>.
/// </summary>
public sealed class ImageFadePop : Component
{
    public float max = 0.5f;
    public bool tougle;
    public float wait;
    public float startWait;

    private Graphic? img;
    private Color c;
    private float alpha;
    private float currentWait;
    private float currentStartWait;
    private int direction;

    public float Alpha => alpha;

    protected override void OnCreated()
    {
        img = GetComponent<Image>() ?? (Graphic?)GetComponent<Text>();
        c = img?.Color ?? Color.white;
    }

    protected override void OnShown()
    {
        alpha = 0f;
        Apply();
        direction = 1;
        currentWait = 0f;
        currentStartWait = startWait;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (currentStartWait > 0f)
        {
            currentStartWait -= dt;
            return;
        }
        if (tougle && currentWait > 0f)
        {
            currentWait -= dt;
            if (currentWait <= 0f) direction = -1;
        }
        if (direction > 0 && alpha < max)
        {
            alpha = MathF.Min(max, alpha + 2f * dt * max);
            Apply();
            if (alpha >= max && tougle)
            {
                if (wait > 0f) currentWait = wait;
                else direction = -1;
            }
        }
        else if (direction < 0 && alpha > 0f)
        {
            alpha = MathF.Max(0f, alpha - 2f * dt * max);
            Apply();
        }
    }

    private void Apply()
    {
        if (img != null) img.Color = c with { a = alpha };
        float s = 2f - alpha;
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
