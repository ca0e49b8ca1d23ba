using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.Effects;

/// <summary>
/// Fades an image (or, without one, a text label) in from clear to <see cref="max"/> alpha each time it
/// is shown (unscaled clock; 0.5 s with the defaults). With <see cref="tougle"/> it fades out again after
/// <see cref="wait"/>, and with <see cref="repeat"/> as well it blinks for as long as it is shown.
/// </summary>
public sealed class ImageFadeOn : Component
{
    public float max = 0.5f;
    public float speed = 2f;
    public bool tougle;
    public float wait;
    public bool repeat;
    public bool onlyOnce;

    private Image? img;
    private Text? txt;
    private Color c;
    private float alpha;
    private float currentWait;
    private int direction;
    private bool played;

    /// <summary>The alpha the element has now.</summary>
    public float Alpha => alpha;

    /// <summary>True while a fade or a hold is still running.</summary>
    public bool IsFading => currentWait > 0f || (direction > 0 && alpha < max) || (direction < 0 && alpha > 0f);

    protected override void OnCreated()
    {
        img = GetComponent<Image>();
        if (img == null) txt = GetComponent<Text>();
        c = img != null ? img.Color : txt?.Color ?? Color.white;
        alpha = c.a;
    }

    protected override void OnShown()
    {
        if (onlyOnce && played) return;
        alpha = 0f;
        Apply();
        played = true;
        currentWait = 0f;
        direction = 1;
    }

    /// <summary>Starts fading out from where the fade is.</summary>
    public void FadeOut()
    {
        currentWait = 0f;
        direction = -1;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        if (tougle && currentWait > 0f)
        {
            currentWait -= dt;
            if (currentWait <= 0f)
            {
                currentWait = 0f;
                if (alpha >= max) direction = -1;
                else if (alpha <= 0f) direction = 1;
            }
            return;
        }
        if (direction > 0 && alpha < max)
        {
            alpha = MathF.Min(max, alpha + dt * speed * max);
            Apply();
            if (alpha >= max && tougle)
            {
                if (wait > 0f) currentWait = wait;
                else direction = -1;
            }
        }
        else if (direction < 0 && alpha > 0f)
        {
            alpha = MathF.Max(0f, alpha - dt * speed * max);
            Apply();
            if (alpha <= 0f && tougle && repeat)
            {
                if (wait > 0f) currentWait = wait;
                else direction = 1;
            }
        }
    }

    private void Apply()
    {
        var colour = c with { a = alpha };
        if (img != null) img.Color = colour;
        else if (txt != null) txt.Color = colour;
    }
}
