/*
 * Draws blasts, smoke trails and flames from billboards whose size and tint are worked out from
 * their age each frame. Explosion.Register must have run before Explosion.At, which places and
 * scales a blast; Build fills it with puffs that Update then moves, colours and finally removes
 * along with the object. SmokeTrail reuses a ring of puffs under a separate holder, and its owner
 * switches it through emitting. Flicker pulses existing billboards around the sizes they had at
 * Start.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Services.Tuning;

namespace Ironyard.Game.Combat.Threats;

/// <summary>
/// A blast in the world, the template "Threats/Explosion": a white-hot flash, a fireball of puffs
/// thrown outward that cool from yellow to red, then dark smoke that rises and thins. It plays on the
/// game clock and removes itself when the smoke has gone. Scale the object for a bigger blast.
/// </summary>
public sealed class Explosion : Component
{
    public const string TemplatePath = "Threats/Explosion";
    /// <summary>
    /// Matches the longest smoke puff, 0.35 delay plus 1.25 life, so nothing is cut off. Longer
    /// times in Build need a longer Life.
    /// </summary>
    public const float Life = 1.6f;

    private readonly List<Puff> puffs = new();
    private Billboard? flash;
    private float age;

    private sealed class Puff
    {
        public Billboard Board = null!;
        public Vector3 Velocity;
        /// <summary>
        /// Delay and Life are in seconds; the puff is active from Delay to Delay + Life on the
        /// blast's age.
        /// </summary>
        public float Size, Delay, Life;
        public bool Smoke;
    }

    private static readonly Color Hot = new(1f, 0.93f, 0.6f);
    private static readonly Color Fire = new(1f, 0.5f, 0.12f);
    private static readonly Color Ember = new(0.6f, 0.16f, 0.06f);
    private static readonly Color SmokeTint = new(0.2f, 0.19f, 0.18f, 0.75f);

    public static void Register(Runtime runtime)
    {
        if (!runtime.Templates.Contains(TemplatePath)) runtime.Templates.Register(TemplatePath, Build);
    }

    public static GameObject Build(Runtime runtime)
    {
        var glow = FlashTextures.Glow(runtime.Assets);
        var random = runtime.Random;
        var root = new GameObject("Explosion");
        var fx = root.AddComponent<Explosion>();
        fx.flash = GameObject.Create("Flash", root.Transform).AddComponent(new Billboard { Picture = glow, Tint = Hot, Size = new Vector2(5f, 5f), Additive = true });
        for (int i = 0; i < 14; i++)
        {
            // Y reaches down only to -0.2, so the fireball spreads mainly outward and up rather
            // than into the ground.
            var dir = new Vector3(random.Range(-1f, 1f), random.Range(-0.2f, 1f), random.Range(-1f, 1f)).Normalized();
            fx.Add(root, glow, "Fire" + i, dir * random.Range(2.5f, 5.5f), random.Range(0.9f, 1.6f), 0f, random.Range(0.45f, 0.7f), smoke: false, random.Range(0f, 360f));
        }
        for (int i = 0; i < 10; i++)
        {
            var dir = new Vector3(random.Range(-0.6f, 0.6f), 1f, random.Range(-0.6f, 0.6f)).Normalized();
            fx.Add(root, glow, "Smoke" + i, dir * random.Range(0.8f, 2f), random.Range(1.4f, 2.4f), random.Range(0.15f, 0.35f), random.Range(1.0f, 1.25f), smoke: true, random.Range(0f, 360f));
        }
        return root;
    }

    private void Add(GameObject root, Texture picture, string name, Vector3 velocity, float size, float delay, float life, bool smoke, float spin)
    {
        var go = GameObject.Create(name, root.Transform);
        // Starts clear and without size, so a delayed smoke puff stays unseen until its time
        // comes. Fire adds light to the picture, while smoke has to darken it and so is not
        // additive.
        var board = go.AddComponent(new Billboard { Picture = picture, Tint = Color.clear, Size = Vector2.Zero, Additive = !smoke, RotationDegrees = spin });
        puffs.Add(new Puff { Board = board, Velocity = velocity, Size = size, Delay = delay, Life = life, Smoke = smoke });
    }

    /// <summary>Seconds since the blast.</summary>
    public float Age => age;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        age += dt;
        if (flash != null)
        {
            float f = Mathf.Clamp01(age / 0.18f);
            // The square makes the flash drop quickly: halfway, at 0.09 seconds, alpha is already
            // 0.25 while the size has grown to 6.5.
            flash.Tint = Hot.WithAlpha((1f - f) * (1f - f));
            flash.Size = new Vector2(5f + 3f * f, 5f + 3f * f);
        }
        // The picture sizes are multiplied by this, while the positions are local and scale with
        // the parent. X is enough because At scales evenly.
        float scale = Transform.LossyScale.X;
        foreach (var p in puffs)
        {
            float t = (age - p.Delay) / p.Life;
            // A negative t means that the delay is not over yet.
            if (t < 0f) continue;
            if (t >= 1f)
            {
                p.Board.Tint = Color.clear;
                continue;
            }
            // The fireball slows as it spreads; smoke keeps rising.
            float drag = p.Smoke ? 1f : 1f - t;
            // The falling drag brings fire to rest at the end of its life, about half as far as at
            // full speed: 4 units a second for 0.6 seconds covers about 1.2.
            p.Board.Transform.LocalPosition += p.Velocity * (dt * drag);
            // The square root makes fire swell fast at first, from 0.5 to 1.2 of its size; smoke
            // grows evenly from 0.6 to 1.4.
            float grow = p.Smoke ? 0.6f + 0.8f * t : 0.5f + 0.7f * MathF.Sqrt(t);
            p.Board.Size = new Vector2(p.Size * grow, p.Size * grow) * scale;
            // Smoke fades in over the first quarter, peaks there at 0.75 * 0.75, about 0.56 alpha,
            // then thins to nothing. Fire cools from Hot to Fire by t = 0.35 and to Ember by the
            // end.
            p.Board.Tint = p.Smoke
                ? SmokeTint.WithAlpha(SmokeTint.a * MathF.Min(1f, t * 4f) * (1f - t))
                : (t < 0.35f ? Color.Lerp(Hot, Fire, t / 0.35f) : Color.Lerp(Fire, Ember, (t - 0.35f) / 0.65f)).WithAlpha(1f - t * t);
        }
        if (age >= Life) Runtime.Destroy(GameObject);
    }

    /// <summary>Makes a blast at a point, <paramref name="scale"/> times the usual size.</summary>
    public static GameObject? At(Runtime runtime, Vector3 position, float scale = 1f)
    {
        // An unregistered template gives no blast and null, so callers carry on without the
        // effect.
        if (!runtime.Templates.Contains(TemplatePath)) return null;
        var go = runtime.Instantiate(TemplatePath, position, Quaternion.Identity);
        go.Transform.LocalScale = new Vector3(scale);
        return go;
    }
}

/// <summary>
/// A trail of soft puffs left behind its object while <see cref="emitting"/> (a rocket's exhaust, a
/// falling wreck's smoke). The puffs live in the world, not under the object, from a fixed pool, so a
/// long flight makes no garbage.
/// </summary>
public sealed class SmokeTrail : Component
{
    public bool emitting;
    /// <summary>
    /// The least time between puffs. At most one is laid per frame, so at 60 frames a second 0.035
    /// comes out as every third frame, 0.05 seconds.
    /// </summary>
    public float interval = 0.035f;
    public float life = 0.8f;
    public float startSize = 0.35f, endSize = 1.3f;
    public Color startColor = new(1f, 0.75f, 0.4f, 0.9f);
    public Color endColor = new(0.55f, 0.54f, 0.52f, 0f);
    public float rise = 0.4f;
    /// <summary>
    /// Read only in Start. poolSize * interval should stay above life, or puffs are reused while
    /// still visible: 28 * 0.035 is 0.98 seconds against 0.8.
    /// </summary>
    public int poolSize = 28;

    private GameObject? holder;
    private Billboard[] pool = Array.Empty<Billboard>();
    private float[] ages = Array.Empty<float>();
    private int next;
    private float sinceLast;

    protected override void Start()
    {
        // A root object of its own, so that laid puffs stay where they are when the emitter moves
        // on.
        holder = new GameObject(GameObject.Name + " Trail");
        var glow = FlashTextures.Glow(Runtime.Assets);
        pool = new Billboard[poolSize];
        ages = new float[poolSize];
        for (int i = 0; i < poolSize; i++)
        {
            var go = GameObject.Create("Puff" + i, holder.Transform);
            pool[i] = go.AddComponent(new Billboard { Picture = glow, Tint = Color.clear, Size = Vector2.Zero, RotationDegrees = i * 47f });
            // The largest age marks a puff as idle, since it can never be below life.
            ages[i] = float.MaxValue;
        }
        Runtime.Add(holder);
    }

    /// <summary>Removes every puff at once (a fresh flight starts clean).</summary>
    public void Clear()
    {
        for (int i = 0; i < pool.Length; i++)
        {
            ages[i] = float.MaxValue;
            pool[i].Tint = Color.clear;
        }
        sinceLast = 0f;
    }

    /// <summary>Puffs showing now.</summary>
    public int Live => ages.Count(a => a < life);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Nothing to do before Start has built the pool; this also keeps the modulo below from
        // dividing by zero.
        if (pool.Length == 0) return;
        if (emitting)
        {
            sinceLast += dt;
            if (sinceLast >= interval)
            {
                sinceLast = 0f;
                pool[next].Transform.Position = Transform.Position;
                ages[next] = 0f;
                // Walks the pool as a ring, so the puff taken next is the one laid longest ago.
                next = (next + 1) % pool.Length;
            }
        }
        for (int i = 0; i < pool.Length; i++)
        {
            // Runs whether or not emitting is set, so puffs already laid fade out after the trail
            // is switched off.
            if (ages[i] >= life) continue;
            ages[i] += dt;
            float t = Mathf.Clamp01(ages[i] / life);
            var b = pool[i];
            b.Transform.Position += new Vector3(0, rise * dt, 0);
            float s = Mathf.Lerp(startSize, endSize, t);
            b.Size = new Vector2(s, s);
            // The frame in which a puff reaches its life clears it; from then on the check above
            // skips it.
            b.Tint = ages[i] >= life ? Color.clear : Color.Lerp(startColor, endColor, t);
        }
    }

    protected override void OnDestroyed()
    {
        // The holder is not a child of this object, so it would outlive it unless removed here.
        if (holder != null && holder.IsAlive) Runtime.Destroy(holder);
    }
}

/// <summary>Flames that flicker in place (a burning wreck): each picture pulses on its own rhythm.</summary>
public sealed class Flicker : Component
{
    public Billboard[] flames = Array.Empty<Billboard>();
    private Vector2[] sizes = Array.Empty<Vector2>();
    private float time;

    /// <summary>
    /// Keeps the original sizes to pulse around, so flames must be assigned before Start and not
    /// lengthened later.
    /// </summary>
    protected override void Start() => sizes = flames.Select(f => f.Size).ToArray();

    protected override void Update()
    {
        time += Time.deltaTime;
        for (int i = 0; i < flames.Length; i++)
        {
            // Two sine waves whose speed and phase depend on the index keep the flames out of
            // step; the factor stays between 0.5 and 1.1.
            float k = 0.8f + 0.2f * MathF.Sin(time * (9f + i * 2.3f) + i) + 0.1f * MathF.Sin(time * 23f + i * 1.7f);
            flames[i].Size = sizes[i] * k;
        }
    }
}
