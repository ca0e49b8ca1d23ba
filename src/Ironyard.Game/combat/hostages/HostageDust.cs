using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Combat.Enemies;

namespace Ironyard.Game.Combat.Hostages;

/// <summary>
/// The hostage's particle effect: a burst of dust and grit kicked up round it where fire lands. The
/// puffs are made once and reused; a burst plays on the game clock, so it holds while the level is paused.
/// </summary>
public sealed class HostageDust : Component
{
    public const int Puffs = 7;
    public const float Lifetime = 0.6f;

    private static Mesh? puffMesh;
    private readonly Transform?[] puffs = new Transform?[Puffs];
    private readonly Vector3[] velocities = new Vector3[Puffs];
    private float age = Lifetime;

    /// <summary>Whether a burst is showing now.</summary>
    public bool IsPlaying => age < Lifetime;

    protected override void OnCreated()
    {
        puffMesh ??= new LowPoly().Ball(Vector3.Zero, new Vector3(0.09f, 0.07f, 0.09f), Color.Hex("#b59a74")).Build("HostageDust");
        for (int i = 0; i < Puffs; i++)
        {
            var puff = GameObject.Create("Puff" + i, Transform);
            puff.AddComponent(new MeshRenderer { Mesh = puffMesh });
            puff.SetActive(false);
            puffs[i] = puff.Transform;
        }
    }

    /// <summary>Starts a burst at the effect's place (a burst already showing starts over).</summary>
    public void Play()
    {
        age = 0f;
        for (int i = 0; i < Puffs; i++)
        {
            float angle = (i + GameRandom.value * 0.6f) / Puffs * MathF.Tau;
            velocities[i] = new Vector3(MathF.Cos(angle) * (0.8f + GameRandom.value), 1.4f + GameRandom.value * 1.2f, MathF.Sin(angle) * (0.8f + GameRandom.value));
            if (puffs[i] is not { } p) continue;
            p.LocalPosition = new Vector3(MathF.Cos(angle) * 0.25f, 0.05f, MathF.Sin(angle) * 0.25f);
            p.LocalScale = Vector3.One;
            p.GameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (age >= Lifetime) return;
        float dt = Time.deltaTime;
        age += dt;
        bool over = age >= Lifetime;
        float grow = 1f + 1.8f * Mathf.Clamp01(age / Lifetime);
        float fade = 1f - Mathf.Clamp01(age / Lifetime);
        for (int i = 0; i < Puffs; i++)
        {
            if (puffs[i] is not { } p) continue;
            if (over)
            {
                p.GameObject.SetActive(false);
                continue;
            }
            velocities[i] += new Vector3(0f, -6f * dt, 0f);
            var at = p.LocalPosition + velocities[i] * dt;
            p.LocalPosition = at with { Y = MathF.Max(0.02f, at.Y) };
            p.LocalScale = new Vector3(grow * fade + 0.05f);
        }
    }
}
