using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Audio;
using Ironyard.Game.Combat.Enemies;

namespace Ironyard.Game.Combat.Hostages;

/// <summary>
/// Builds a level's hostage object: two tied civilians kneeling side by side (the one whose health the
/// bar shows, and a companion a step to its left), the point enemies aim at, the dust they kick up, the
/// footsteps of the hand-over, and the escort walk. Hidden until the first escort starts.
/// </summary>
public static class HostageModel
{
    /// <summary>Height of the point enemies aim at and the bar hangs from: the kneeling hostage's chest.</summary>
    public const float AimHeight = 0.8f;
    public static readonly Vector3 CompanionOffset = new(-0.85f, 0f, 0.2f);

    public static readonly string[] FootStepPaths = { "Effects/Footstep1", "Effects/Footstep2", "Effects/Footstep3", "Effects/Footstep4" };

    /// <summary>Makes the hostage (hidden), or takes the one made ahead by <see cref="Build"/>, and adds it to the runtime.</summary>
    public static Hostage Create(Runtime runtime, GameObject? madeAhead = null)
    {
        var root = madeAhead ?? Build();
        root.SetActive(false);
        runtime.Add(root);
        var hostage = root.GetComponent<Hostage>()!;
        hostage.footSteps = FootStepPaths.Select(p => runtime.Assets.Clip(p)).ToArray();
        if (hostage.asc != null) hostage.asc.Clip = hostage.footSteps.FirstOrDefault();
        return hostage;
    }

    /// <summary>The hostage object, detached (its creation steps run when it is added).</summary>
    public static GameObject Build()
    {
        var root = new GameObject("Hostage");
        var aim = GameObject.Create("AimPoint", root.Transform, new Vector3(0f, AimHeight, 0f));
        var figures = GameObject.Create("Figures", root.Transform);
        var main = Figure("Civilian", figures.Transform, Vector3.Zero, 0f, CivilianLook.Office);
        var companion = Figure("Companion", figures.Transform, CompanionOffset, 14f, CivilianLook.Jumper);
        var dust = GameObject.Create("Dust", root.Transform).AddComponent<HostageDust>();
        var source = root.AddComponent<AudioSource>();
        root.AddComponent(new Hostage
        {
            anim = main,
            anim2 = companion,
            particles = dust,
            asc = source,
            figures = figures.Transform,
            aimPoint = aim.Transform,
        });
        root.AddComponent<HostageEscort>();
        return root;
    }

    private static Animator Figure(string name, Transform parent, Vector3 at, float yaw, CivilianLook look)
    {
        var model = GameObject.Create(name, parent, at);
        model.Transform.LocalRotation = VectorMath.Euler(0f, yaw, 0f);
        CivilianBody.Dress(model, look);
        var shadow = ShadowFloor.Build(0.42f);
        shadow.Transform.SetParent(model.Transform, false);
        return model.AddComponent(new Animator { Controller = HostageAnimation.Controller });
    }
}
