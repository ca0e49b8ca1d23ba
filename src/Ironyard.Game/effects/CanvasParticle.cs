using System.Numerics;
using Ironyard.Engine;


namespace Ironyard.Game.Effects;

/// <summary>
/// A burst of interface particles from a pool of child elements: every <see cref="Interval"/> seconds
/// it lets <see cref="Loop"/> of them fly out from a spot within <see cref="radius"/> (or along
/// <see cref="edgeDir"/> from a line, <see cref="isEdge"/>); the faster ones die sooner (game clock).
/// </summary>
public class CanvasParticle : Component
{
    public int LifeTime = 1;
    public int rate = 20;
    public float radius = 50f;
    public float MinSpeed = 50f;
    public float MaxSpeed = 100f;
    public GameObject[] allParticles = Array.Empty<GameObject>();
    public bool isEdge;
    public Vector2 edgeDir;

    protected Vector2[] allAngles = Array.Empty<Vector2>();
    protected float[] lifeTime = Array.Empty<float>();
    protected float[] speed = Array.Empty<float>();
    protected int index;
    private float time;
    private int loop;
    private float due;

    /// <summary>Particles a burst lets out (a twentieth of the rate, plus one).</summary>
    public int Loop => loop;
    /// <summary>Seconds between bursts, so that the bursts add up to the rate.</summary>
    public float Interval => time;
    /// <summary>The pool element the next particle will be.</summary>
    public int NextIndex => index;

    protected override void OnShown()
    {
        loop = rate / 20 + 1;
        // Seconds, not whole seconds: 2 particles at a rate of 20 a second are 0.1 s apart.
        time = rate > 0 ? (float)loop / rate : 0f;
        int n = allParticles.Length;
        allAngles = new Vector2[n];
        lifeTime = new float[n];
        speed = new float[n];
        foreach (var p in allParticles) p.SetActive(false);
        index = 0;
        due = time;
        Restarted();
    }

    /// <summary>What a subclass resets each time the burst starts again.</summary>
    protected virtual void Restarted() { }

    /// <summary>Whether the emission goes on this frame.</summary>
    protected virtual bool Emitting(float dt) => true;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < allParticles.Length; i++)
        {
            var p = allParticles[i];
            if (!p.ActiveSelf) continue;
            lifeTime[i] -= dt;
            if (lifeTime[i] <= 0f)
            {
                p.SetActive(false);
                continue;
            }
            Fly(i, p.Transform, dt);
        }
        // The emission: a wait of one interval, a burst, and again; a long frame owes every burst it
        // spanned. New particles start on their spot and fly from the next frame on.
        if (time > 0f && allParticles.Length > 0 && Emitting(dt))
        {
            due -= dt;
            while (due <= 1e-5f)
            {
                for (int i = 0; i < loop; i++) Emit();
                due += time;
            }
        }
    }

    protected virtual void Fly(int i, Transform p, float dt) =>
        p.LocalPosition += new Vector3(allAngles[i] * speed[i] * dt, 0f);

    protected virtual void Emit()
    {
        float x = GameRandom.Range(-radius, radius);
        float y = isEdge ? 0f : GameRandom.Range(-radius, radius);
        Launch(new Vector2(x, y), isEdge ? edgeDir : VectorMath.Normalized(new Vector2(x, y)));
    }

    /// <summary>Shows the next pool element at a spot, flying along a direction.</summary>
    protected int Launch(Vector2 at, Vector2 direction)
    {
        int i = index;
        var p = allParticles[i];
        p.SetActive(true);
        p.Transform.LocalPosition = new Vector3(at, p.Transform.LocalPosition.Z);
        float s = GameRandom.Range(MinSpeed, MaxSpeed);
        speed[i] = s;
        // A still particle (no speed at all) lives its whole life time rather than none.
        lifeTime[i] = s > 0f ? MinSpeed / s * LifeTime : LifeTime;
        allAngles[i] = direction;
        index = (index + 1) % allParticles.Length;
        return i;
    }
}
