using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Navigation;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using static Ironyard.Engine.Animation.HumanBone;
using Ironyard.Game.Combat.Threats;
using Ironyard.Game.Combat.Weapons;

namespace Ironyard.Game.Combat.Enemies;

/// <summary>
/// The soldier templates "Enamies/" + name, their death bodies "Ragdolls/" + name, the loose guns
/// "EnemyGuns/" + kind and grade, and the blob shadow "Prefabs/Shadow". A template is a spawned root
/// (with <see cref="SetPlayer"/>) whose first child is the soldier: the <see cref="NPC"/> and its
/// navigation, body, animator and sound, over the dressed rig, with hit volumes on the bones.
/// </summary>
public static class EnemyTemplates
{
    public const string Folder = "Enamies/";
    public const string LooseGunFolder = "EnemyGuns/";

    public static void Register(Runtime runtime)
    {
        var t = runtime.Templates;
        // Helicopters, launchers and the throwers' second weapons, asked before the soldiers' family.
        ThreatTemplates.Register(runtime);
        // Defaults: the other enemies' families under "Enamies/" (and a test's stand-ins) come first.
        t.RegisterDefaultFamily(Folder, (_, name) => SoldierSpec.Parse(name) is { } s ? Build(s) : null);
        t.RegisterDefaultFamily(SoldierRagdoll.Folder, (_, name) => SoldierSpec.Parse(name) is { } s ? SoldierRagdoll.Build(s) : null);
        t.RegisterDefaultFamily(LooseGunFolder, (_, name) => LooseGun(name));
        if (!t.Contains(ShadowFloor.TemplatePath)) t.Register(ShadowFloor.TemplatePath, _ => ShadowFloor.Build());
    }

    public static GameObject Build(SoldierSpec spec)
    {
        var root = new GameObject(spec.Name);
        var setPlayer = root.AddComponent<SetPlayer>();

        var soldier = GameObject.Create(spec.Name, root.Transform);
        soldier.Layer = NPC.DebrisLayer; // its body volume must not stop the player's shots or the floor look-ups
        var npc = soldier.AddComponent<NPC>();
        soldier.AddComponent<AIControl>();
        var agent = soldier.AddComponent(new NavMeshAgent { Speed = 2f, Acceleration = 8f, StoppingDistance = 0.5f, UpdateRotation = false });
        var states = soldier.AddComponent<NPCStates>();
        var p = SoldierBody.ProportionsOf(spec.Kind);
        float k = p.UpperLeg / 0.42f;
        soldier.AddComponent(new Rigidbody { UseGravity = false, Mass = 70f, FreezeRotation = true });
        soldier.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.9f * k, 0), Height = 1.8f * k, Radius = 0.28f * k });
        var animator = soldier.AddComponent<Animator>();
        soldier.AddComponent(new AudioSource { Volume = 1f });
        var ik = soldier.AddComponent<IK>();
        setPlayer.npc = states;

        var model = GameObject.Create("Model", soldier.Transform);
        var rig = SoldierBody.Dress(model, spec.Kind, spec.Grade);
        animator.Rig = rig;
        animator.Controller = SoldierAnimation.For(spec.Kind);

        npc.isHuman = spec.IsHuman;
        npc.m_NPCType = NPCType.Human;
        npc.mySkills = spec.Skill;
        npc.jumpHorizontal = spec.JumpHorizontal;
        npc.isKnifeMan = spec.Kind == SoldierKind.KnifeThrower;
        npc.hasBomb = spec.Kind is SoldierKind.KnifeThrower or SoldierKind.Bomber;
        npc.neck = rig.GetBone(Neck);
        npc.agent = agent;
        npc.myDoll = SoldierRagdoll.Folder + spec.Name;
        npc.allTransform = HitVolumes(rig, npc, spec, p);

        Arm(spec, rig, npc, ik, soldier, k);
        if (spec.Kind == SoldierKind.ShieldBearer)
        {
            npc.MyShield = ShieldFor(root, rig);
            npc.stopFiring = true; // it holds fire until its shield breaks
        }
        if (!spec.IsHuman)
        {
            // Only humans make their shadow on arrival; the trooper carries its own.
            var shadow = ShadowFloor.Build(0.65f);
            shadow.Transform.SetParent(soldier.Transform, false);
        }
        return root;
    }

    private static void Arm(SoldierSpec spec, HumanRig rig, NPC npc, IK ik, GameObject soldier, float k)
    {
        var hand = rig.GetBone(RightHand)!;
        switch (spec.Kind)
        {
            case SoldierKind.Trooper:
            {
                var muzzle = GameObject.Create("Muzzle", rig.GetBone(RightLowerArm), new Vector3(0, -0.42f * k, 0));
                muzzle.Transform.LocalRotation = VectorMath.Euler(90, 0, 0);
                npc.fireFX = muzzle.Transform;
                return;
            }
            case SoldierKind.KnifeThrower:
            {
                var blade = GameObject.Create("Knife", hand, new Vector3(0, -0.07f, 0));
                blade.Transform.LocalRotation = VectorMath.Euler(90, 0, 0);
                blade.AddComponent(new MeshRenderer { Mesh = SoldierBody.KnifeMesh() });
                npc.weapon = blade;
                // The knife component (and its throw) is switched on at arrival; it lives on its own object.
                GameObject.Create("KnifeHandler", soldier.Transform);
                return;
            }
        }
        var gun = GameObject.Create("Gun", hand, new Vector3(0, -0.07f, 0));
        gun.Transform.LocalRotation = VectorMath.Euler(90, 0, 0);
        gun.AddComponent(new MeshRenderer { Mesh = SoldierBody.GunMesh(spec.Kind, spec.Grade) });
        var (muzzlePoint, foreEnd) = SoldierBody.GunPoints(spec.Kind);
        npc.fireFX = GameObject.Create("Muzzle", gun.Transform, muzzlePoint).Transform;
        npc.weapon = gun;
        npc.gunBody = LooseGunFolder + spec.Kind + spec.Grade;
        if (spec.Kind != SoldierKind.ShieldBearer)
        {
            ik.leftHandObj = GameObject.Create("ForeEnd", gun.Transform, foreEnd).Transform;
            ik.ikActive = true;
        }
        if (spec.Kind == SoldierKind.Bomber)
        {
            // The bomb waits in the left hand; the bomb component sits on an object of its own so that
            // it can outlive its thrower while a bomb is in the air.
            var bomb = GameObject.Create("Bomb", rig.GetBone(LeftHand), new Vector3(0, -0.09f, 0.02f));
            bomb.AddComponent(new MeshRenderer { Mesh = SoldierBody.BombMesh() });
            GameObject.Create("BombHandler", soldier.Transform);
        }
    }

    /// <summary>One hit volume per handed-over bone, on the shots' layer, each leading to the soldier.</summary>
    private static Transform[] HitVolumes(HumanRig rig, NPC npc, SoldierSpec spec, Proportions p)
    {
        float k = p.UpperLeg / 0.42f;
        var list = new Transform[SoldierRagdoll.Bones.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var bone = SoldierRagdoll.Bones[i];
            var boneT = rig.GetBone(bone)!;
            // The trooper is metal all over: its volumes are named "m" so hits on it show sparks.
            var go = GameObject.Create(spec.IsHuman ? "Hit" + bone : "m", boneT);
            go.Layer = Layers.HitCollider;
            go.Tag = MobileInputRig.FleshTag; // what the player's trigger fires at
            Collider shape = bone switch
            {
                Head => new SphereCollider { Center = new Vector3(0, 0.12f * k, 0), Radius = 0.13f * k },
                Chest => new BoxCollider { Center = new Vector3(0, 0.13f * k, 0), Size = new Vector3(p.ShoulderWidth * 2f, 0.32f * k, 0.26f * k) },
                Hips => new BoxCollider { Center = new Vector3(0, 0.04f * k, 0), Size = new Vector3(0.34f, 0.3f, 0.22f) * k },
                LeftUpperArm or RightUpperArm => Capsule(p.UpperArm, 0.065f * k),
                LeftLowerArm or RightLowerArm => Capsule(p.LowerArm + 0.1f * k, 0.06f * k),
                LeftUpperLeg or RightUpperLeg => Capsule(p.UpperLeg, 0.085f * k),
                _ => Capsule(p.LowerLeg + 0.08f * k, 0.075f * k),
            };
            go.AddComponent(shape);
            go.AddComponent(new Proxy { target = npc, parent = boneT });
            list[i] = go.Transform;
        }
        return list;
    }

    private static CapsuleCollider Capsule(float length, float radius) =>
        new() { Center = new Vector3(0, -length / 2f, 0), Height = length + radius, Radius = radius };

    /// <summary>The riot shield: a sibling after the soldier that rides on a mount under the left forearm.</summary>
    private static GameObject ShieldFor(GameObject root, HumanRig rig)
    {
        // Pose the arm as it holds the shield to find where, on the forearm, the shield sits.
        var pose = new Pose();
        HumanoidClips.ShieldAim.PoseAt(0f, pose);
        rig.Apply(pose);
        var forearm = rig.GetBone(LeftLowerArm)!;
        var mount = GameObject.Create("ShieldMount", forearm).Transform;
        mount.SetPositionAndRotation(new Vector3(0.02f, 1.12f, 0.42f), Quaternion.Identity);
        rig.ResetToBind();

        var shield = GameObject.Create("Shield", root.Transform);
        shield.Layer = Layers.HitCollider;
        shield.Tag = MobileInputRig.FleshTag; // the trigger fires at it: a shield soaks up shots
        shield.AddComponent(new MeshRenderer { Mesh = SoldierBody.ShieldMesh() });
        shield.AddComponent(new BoxCollider { Size = new Vector3(0.56f, 0.95f, 0.08f) });
        var s = shield.AddComponent(new Shield { myParent = mount });
        var mark = new LowPoly().Ball(Vector3.Zero, new Vector3(0.035f, 0.035f, 0.01f), Color.Hex("#15171b")).Build("HitMark");
        s.allHits = Enumerable.Range(0, 8).Select(i =>
        {
            var m = GameObject.Create("HitMark" + i, shield.Transform);
            m.AddComponent(new MeshRenderer { Mesh = mark });
            m.SetActive(false);
            return m;
        }).ToArray();
        return shield;
    }

    /// <summary>A gun that falls free: its mesh, a volume and a body on the debris layer.</summary>
    private static GameObject? LooseGun(string name)
    {
        if (name.Length < 2 || !Enum.TryParse<SoldierKind>(name[..^1], out var kind)) return null;
        var go = new GameObject("LooseGun") { Layer = NPC.DebrisLayer };
        go.AddComponent(new MeshRenderer { Mesh = SoldierBody.GunMesh(kind, name[^1]) });
        go.AddComponent(new BoxCollider { Center = new Vector3(0, 0, 0.1f), Size = new Vector3(0.06f, 0.12f, 0.5f) });
        go.AddComponent(new Rigidbody { Mass = 3f });
        return go;
    }
}
