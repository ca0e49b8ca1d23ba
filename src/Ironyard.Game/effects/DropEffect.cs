using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Effects;

/// <summary>
/// The bounce of something dropped in place: it starts a quarter larger, settles, dips to 1.1 and
/// back (0.4 s at the default speed, game clock). Added by code it hides the first child (a level
/// badge) while it runs and removes itself at the end.
/// </summary>
public sealed class DropEffect : Component
{
    public float speed = 5f;
    public bool autoDestroy = true;

    private Vector3 v, v2, v3;
    private float timer;
    private int state;
    private bool running;
    private bool hidChild;

    /// <summary>Plays the bounce on an object, replacing one that is already running there.</summary>
    public static DropEffect Play(GameObject target)
    {
        var old = target.GetComponent<DropEffect>();
        if (old != null) target.Runtime?.Destroy(old);
        return target.AddComponent(new DropEffect());
    }

    protected override void OnShown()
    {
        if (autoDestroy) return;
        timer = 0;
        state = 0;
        v = Vector3.One;
        v2 = v * 1.25f;
        v3 = v * 1.1f;
        Transform.LocalScale = v2;
        running = true;
    }

    protected override void Start()
    {
        if (!autoDestroy) return;
        v = Transform.LocalScale;
        v2 = v * 1.25f;
        v3 = v * 1.1f;
        Transform.LocalScale = v2;
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).GameObject.SetActive(false);
            hidChild = true;
        }
        running = true;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        switch (state)
        {
            case 0:
                timer += dt * speed;
                Transform.LocalScale = VectorMath.Lerp(v2, v, timer);
                if (timer >= 1f)
                {
                    timer = 1f;
                    state = 1;
                    AudioManager.me?.Add();
                }
                break;
            case 1:
                timer -= 2f * dt * speed;
                Transform.LocalScale = VectorMath.Lerp(v3, v, timer);
                if (timer <= 0f)
                {
                    timer = 0f;
                    state = 2;
                }
                break;
            case 2:
                timer += 2f * dt * speed;
                Transform.LocalScale = VectorMath.Lerp(v3, v, timer);
                if (timer >= 1f)
                {
                    state = 3;
                    if (autoDestroy) Runtime.Destroy(this);
                }
                break;
        }
    }

    protected override void OnDestroyed()
    {
        // Removed before its first frame it never touched the scale: leave it as it is, or an
        // object pressed and released within one frame would be set to a scale of zero.
        if (!running) return;
        Transform.LocalScale = v;
        if (hidChild && Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(true);
    }
}
