using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using static Ironyard.Engine.Animation.HumanBone;

namespace Ironyard.Game.Combat.Enemies;

/// <summary>
/// A death body. <see cref="Create"/> puts its bones where the soldier's were and pushes the hips away
/// from the camera; once both head and hips have stopped falling (after at least 2 seconds) it turns
/// to stone: joints, bodies and volumes go, and it is removed 3 seconds later.
/// </summary>
public sealed class MakeMe : Component
{
    /// <summary>The ragdoll's bones in the same order as the soldier's <see cref="NPC.allTransform"/>.</summary>
    public Transform[] allTransforms = Array.Empty<Transform>();
    public Rigidbody? head, hip;
    private float timer;
    private bool created;
    private Camera? cam;

    // The camera is taken when the body is made: the body is laid out from a soldier's death, which
    // comes from the player's shot in a per-frame step, where searching the scene is not safe.
    protected override void OnCreated() => cam = Camera.Main;

    public bool Settled { get; private set; }

    public void Create(Transform[] reference)
    {
        // Parents first, so that placing a child is not undone by moving its parent afterwards.
        var order = Enumerable.Range(0, Math.Min(allTransforms.Length, reference.Length))
            .OrderBy(i => Depth(allTransforms[i])).ToArray();
        foreach (int i in order)
        {
            if (reference[i] == null || allTransforms[i] == null) continue;
            allTransforms[i].SetPositionAndRotation(reference[i].Position, reference[i].Rotation);
        }
        // Our bodies are rigid per bone, so there are no skin weights to reduce here.
        if (hip != null)
        {
            if (cam != null && !cam.IsAlive) cam = null;
            var from = cam != null ? cam.Transform.Position : hip.Transform.Position - Transform.Forward;
            float force = allTransforms.Length < 4 ? 30f : 200f;
            hip.AddForce((hip.Transform.Position - from).Normalized() * force);
        }
        timer = 0f;
        created = true;
        Enabled = true;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    protected override void Update()
    {
        if (!created) return;
        timer += Time.deltaTime;
        if (timer <= 2f) return;
        float headY = head?.Velocity.Y ?? 0f, hipY = hip?.Velocity.Y ?? 0f;
        if (headY <= -0.02f || hipY <= -0.02f) return;
        Enabled = false;
        Settled = true;
        foreach (var j in GameObject.GetComponentsInChildren<CharacterJoint>(includeHidden: true)) Runtime.Destroy(j);
        foreach (var b in GameObject.GetComponentsInChildren<Rigidbody>(includeHidden: true)) Runtime.Destroy(b);
        foreach (var c in GameObject.GetComponentsInChildren<Collider>(includeHidden: true)) Runtime.Destroy(c);
        Runtime.Destroy(GameObject, 3f);
    }
}

/// <summary>Builds the death body of a soldier kind: the same look on bones that carry bodies and joints.</summary>
public static class SoldierRagdoll
{
    public const string Folder = "Ragdolls/";

    /// <summary>The bones handed from a soldier to its ragdoll; index 5 (hips) is what the shadow follows, 10 the head.</summary>
    public static readonly HumanBone[] Bones =
    [
        LeftUpperLeg, LeftLowerLeg, RightUpperLeg, RightLowerLeg, Chest, Hips, LeftUpperArm, LeftLowerArm, RightUpperArm, RightLowerArm, Head,
    ];

    public static GameObject Build(SoldierSpec spec)
    {
        var root = new GameObject(spec.Name + " Doll") { Layer = NPC.DebrisLayer };
        var model = GameObject.Create("Model", root.Transform);
        var rig = SoldierBody.Dress(model, spec.Kind, spec.Grade);
        var p = SoldierBody.ProportionsOf(spec.Kind);
        var doll = root.AddComponent<MakeMe>();
        doll.allTransforms = Bones.Select(b => rig.GetBone(b)!).ToArray();

        if (spec.HasGun)
        {
            // The gun stays in the dead hand, for the fall.
            var gun = GameObject.Create("Gun", rig.GetBone(RightHand), new Vector3(0, -0.07f, 0));
            gun.Transform.LocalRotation = VectorMath.Euler(90, 0, 0);
            gun.AddComponent(new MeshRenderer { Mesh = SoldierBody.GunMesh(spec.Kind, spec.Grade) });
        }

        float k = p.UpperLeg / 0.42f;
        Rigidbody Body(HumanBone bone, float mass, Collider shape)
        {
            var go = rig.GetBone(bone)!.GameObject;
            go.AddComponent(shape);
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.Drag = 0.05f;
            rb.AngularDrag = 0.8f;
            return rb;
        }
        CapsuleCollider Limb(float length, float radius) => new() { Center = new Vector3(0, -length / 2f, 0), Height = length + radius, Radius = radius };
        void Joint(HumanBone bone, Rigidbody to, Vector3 axis, float swing, float twist)
        {
            var j = rig.GetBone(bone)!.GameObject.AddComponent<CharacterJoint>();
            j.ConnectedBody = to;
            j.Axis = axis;
            j.SwingLimit = swing;
            j.LowTwistLimit = -twist;
            j.HighTwistLimit = twist;
        }

        var hips = Body(Hips, 3f, new BoxCollider { Center = new Vector3(0, 0.02f, 0), Size = new Vector3(0.3f, 0.22f, 0.2f) * k });
        var chest = Body(Chest, 3f, new BoxCollider { Center = new Vector3(0, 0.12f * k, 0), Size = new Vector3(0.36f, 0.32f, 0.22f) * k });
        var head = Body(Head, 1f, new SphereCollider { Center = new Vector3(0, 0.11f * k, 0), Radius = 0.12f * k });
        doll.hip = hips;
        doll.head = head;
        Joint(Chest, hips, Vector3.UnitY, 25f, 20f);
        Joint(Head, chest, Vector3.UnitY, 35f, 30f);
        foreach (bool right in new[] { false, true })
        {
            var upperArm = Body(right ? RightUpperArm : LeftUpperArm, 0.8f, Limb(p.UpperArm, 0.055f * k));
            Body(right ? RightLowerArm : LeftLowerArm, 0.6f, Limb(p.LowerArm + 0.08f * k, 0.05f * k));
            var thigh = Body(right ? RightUpperLeg : LeftUpperLeg, 1.6f, Limb(p.UpperLeg, 0.075f * k));
            Body(right ? RightLowerLeg : LeftLowerLeg, 1.2f, Limb(p.LowerLeg + 0.06f * k, 0.065f * k));
            Joint(right ? RightUpperArm : LeftUpperArm, chest, -Vector3.UnitY, 70f, 40f);
            Joint(right ? RightLowerArm : LeftLowerArm, upperArm, -Vector3.UnitY, 70f, 10f);
            Joint(right ? RightUpperLeg : LeftUpperLeg, hips, -Vector3.UnitY, 50f, 15f);
            Joint(right ? RightLowerLeg : LeftLowerLeg, thigh, -Vector3.UnitY, 65f, 5f);
        }
        SetLayer(root, NPC.DebrisLayer);
        return root;
    }

    internal static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var c in go.Transform.Children) SetLayer(c.GameObject, layer);
    }
}
