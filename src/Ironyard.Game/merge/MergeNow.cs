using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Effects;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Merge;

/// <summary>
/// The merge animation on a freshly merged piece: two copies of the old gun slide apart and slam
/// back together (0.2 s each way), a flash, then the new gun appears with a bounce.
/// </summary>
public sealed class MergeNow : Component
{
    public const string EffectPath = "Merge/Merge";

    /// <summary>Level of the two guns that merged.</summary>
    public int id;
    public Vector3 baseScale = Vector3.One;
    public Vector3 v, v2, v3;
    public GameObject? left, right;
    public int state;
    public float timer;
    public float speed = 5f;
    public bool addDropEffect = true;
    /// <summary>How far each half slides out, in canvas units.</summary>
    public float spread = 80f;

    private GameObject? effectObject;

    /// <summary>The merge effect object while it is alive (tests look at it).</summary>
    public GameObject? Effect => effectObject;

    protected override void OnCreated()
    {
        // Hidden from the moment it is added; the halves stand in for it until the end.
        baseScale = Transform.LocalScale == Vector3.Zero ? Vector3.One : Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void Start()
    {
        var fx = Runtime.Instantiate(EffectPath, Transform.Parent);
        fx.Transform.Position = Transform.Position;
        effectObject = fx;
        var picture = GunDiscription.MyImage(id);
        left = fx.Transform.GetChild(0).GameObject;
        right = fx.Transform.GetChild(1).GameObject;
        foreach (var half in new[] { left, right })
        {
            var img = half.GetComponent<Image>();
            if (img != null) img.Picture = picture;
        }
        v = Transform.Position;
        v2 = v + new Vector3(-spread, 0, 0);
        v3 = v + new Vector3(spread, 0, 0);
        Place();
    }

    protected override void Update()
    {
        float d = Time.deltaTime;
        if (state == 0)
        {
            timer += d * speed;
            if (timer >= 1f)
            {
                state = 1;
                timer = 1f;
                AudioManager.me?.Fuse();
            }
        }
        else
        {
            timer -= d * speed;
            if (timer <= 0f)
            {
                timer = 0f;
                Runtime.Destroy(this);
            }
        }
        Place();
    }

    private void Place()
    {
        if (left != null) left.Transform.Position = VectorMath.Lerp(v, v2, timer);
        if (right != null) right.Transform.Position = VectorMath.Lerp(v, v3, timer);
    }

    protected override void OnDestroyed()
    {
        // The effect object is a sibling of the piece, not its child: it goes whatever ended the
        // animation (the piece merged again, recycled or picked up), or its halves stay behind.
        if (effectObject is { IsAlive: true })
        {
            left?.SetActive(false);
            right?.SetActive(false);
            if (effectObject.Transform.ChildCount > 2) effectObject.Transform.GetChild(2).GameObject.SetActive(true);
            effectObject.Runtime?.Destroy(effectObject, 0.25f);
        }
        // IsAlive is false here only when the whole piece is being destroyed.
        if (!IsAlive) return;
        Transform.LocalScale = baseScale;
        if (addDropEffect) DropEffect.Play(GameObject);
    }
}
