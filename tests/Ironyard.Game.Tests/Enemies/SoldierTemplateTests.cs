/*
 * Checks how a template name becomes a soldier, what the built object tree must hold, and how
 * hands and hit volumes follow the skeleton. SoldierSpec.Parse turns the name into kind, skill and
 * grade, and the templates under EnemyTemplates.Folder build the matching root, soldier and
 * ragdoll. A shot finds a volume on the hit layer, and that volume's Proxy leads back to the NPC.
 * The last test covers which template family is asked first when several share the folder.
 */
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Physics;
using Ironyard.Game.Combat.Enemies;

namespace Ironyard.Game.Tests.Enemies;

public class SoldierTemplateTests
{
    /// <summary>
    /// In a two-letter name the first letter is the skill and the second the grade: DE is a jumping
    /// rifleman of grade E. In a three-letter name the kind comes first: SBA is a shield bearer, B
    /// for crouch, grade A. D and F both jump, but F also sets the sideways flag.
    /// </summary>
    [Theory]
    [InlineData("AM", SoldierKind.Rifleman, Skills.None, false, 'M')]
    [InlineData("AH", SoldierKind.Rifleman, Skills.None, false, 'H')]
    [InlineData("DE", SoldierKind.Rifleman, Skills.Jump, false, 'E')]
    [InlineData("CA", SoldierKind.Rifleman, Skills.Hide, false, 'A')]
    [InlineData("BM", SoldierKind.Rifleman, Skills.Crouch, false, 'M')]
    [InlineData("KEA", SoldierKind.KnifeThrower, Skills.Move, false, 'A')]
    [InlineData("XFA", SoldierKind.Trooper, Skills.Jump, true, 'A')]
    [InlineData("SBA", SoldierKind.ShieldBearer, Skills.Crouch, false, 'A')]
    [InlineData("GDA", SoldierKind.Bomber, Skills.Jump, false, 'A')]
    public void A_name_gives_the_soldiers_kind_skill_and_grade(string name, SoldierKind kind, Skills skill, bool sideways, char grade)
    {
        var spec = SoldierSpec.Parse(name);
        Assert.Equal(new SoldierSpec(name, kind, skill, sideways, grade), spec);
    }

    /// <summary>
    /// The cases cover a name that is too short or too long, an unknown grade (AZ), an unknown kind
    /// (QAA), and a grade that the kind may not have (KAM).
    /// </summary>
    [Theory]
    [InlineData("MAA")] // a missile launcher
    [InlineData("HEA")] // a helicopter
    [InlineData("A")]
    [InlineData("AZ")]
    [InlineData("QAA")]
    [InlineData("KAM")] // only riflemen carry a grade of their own
    [InlineData("AAAA")]
    public void Names_that_are_not_soldiers_make_no_soldier(string name)
    {
        Assert.Null(SoldierSpec.Parse(name));
        var stage = new SoldierStage();
        // Launchers and helicopters have templates of their own, with no soldier in them.
        if (name is "MAA" or "HEA") Assert.Null(stage.Runtime.Templates.Create(EnemyTemplates.Folder + name, stage.Runtime).GetComponentInChildren<NPC>(true));
        else Assert.Throws<KeyNotFoundException>(() => stage.Runtime.Templates.Create(EnemyTemplates.Folder + name, stage.Runtime));
    }

    [Fact]
    public void Every_soldier_template_is_a_root_with_the_soldier_first_its_hit_volumes_on_the_bones_and_a_ragdoll()
    {
        var stage = new SoldierStage();
        var rt = stage.Runtime;
        // Goes through the names the game itself lists, so a soldier added there is checked here
        // as well.
        foreach (string name in SoldierSpec.AllNames())
        {
            var spec = SoldierSpec.Parse(name)!.Value;
            var root = rt.Templates.Create(EnemyTemplates.Folder + name, rt);
            Assert.Equal(name, root.Name);
            Assert.NotNull(root.GetComponent<SetPlayer>()!.npc);
            var soldier = root.Transform.GetChild(0).GameObject;
            var npc = soldier.GetComponent<NPC>()!;
            Assert.Equal(spec.IsHuman, npc.isHuman);
            Assert.Equal(spec.Skill, npc.mySkills);
            Assert.Equal(name[^1], soldier.Name[^1]); // the difficulty letter is read from here
            Assert.Equal(11, npc.allTransform.Length);
            var rig = soldier.GetComponent<Animator>()!.Rig!;
            // A shot knows only the collider it struck. The layer lets the ray find the volume,
            // and the proxy's target names the soldier to hurt, so a volume lacking either could
            // not pass on a hit.
            foreach (var volume in npc.allTransform)
            {
                Assert.Equal(Layers.HitCollider, volume.GameObject.Layer);
                Assert.NotNull(volume.GameObject.GetComponent<Collider>());
                var proxy = volume.GameObject.GetComponent<Proxy>()!;
                Assert.Same(npc, proxy.target);
                Assert.Same(volume.Parent, proxy.parent);
            }
            Assert.Same(rig.GetBone(HumanBone.Head), npc.allTransform[10].GameObject.GetComponent<Proxy>()!.parent);
            // These positions are a contract: index 10 is the head and 5 the hips, and other code
            // reaches the parts by number. Reordering the array would break the ragdoll's pose and
            // the shadow's target.
            Assert.Same(rig.GetBone(HumanBone.Hips), npc.allTransform[5].Parent);
            // A non-human's aiming bone is found by child indices.
            Assert.Same(rig.GetBone(HumanBone.Chest), NPC.Descendant(soldier.Transform, 0, 0, 0, 0));
            Assert.Equal(spec.HasGun, npc.gunBody != null);
            // gunBody is a template path, so a soldier that has one must also have that template
            // registered, or making the gun would fail.
            if (npc.gunBody != null) Assert.True(rt.Templates.Contains(npc.gunBody));
            Assert.Equal(spec.Kind != SoldierKind.KnifeThrower, npc.fireFX != null);
            Assert.Equal(spec.Kind == SoldierKind.ShieldBearer, npc.MyShield != null);

            var doll = rt.Templates.Create(npc.myDoll!, rt).GetComponent<MakeMe>()!;
            // As many parts as the soldier has volumes, so that the pose can be handed over index
            // by index.
            Assert.Equal(11, doll.allTransforms.Length);
            Assert.All(doll.allTransforms, t => Assert.NotNull(t.GameObject.GetComponent<Rigidbody>()));
            Assert.NotNull(doll.hip);
            Assert.NotNull(doll.head);
        }
    }

    [Fact]
    public void The_players_shots_find_the_soldiers_volumes_while_floor_look_ups_pass_through_them()
    {
        var stage = new SoldierStage();
        var npc = stage.Spawn("AE", new System.Numerics.Vector3(0, 0, 5));
        stage.Frames(2);
        // The default layer is in the mask too, so a shot can meet scenery as well as the soldier.
        int shots = Layers.Mask("Default", "HitCollider");
        var head = npc.allTransform[10].Position;

        // The soldier stands at z 5 and the ray starts at z -5, so it flies 10 units towards it, a
        // little above the head bone's own position.
        Assert.True(Physics.Raycast(new(0, head.Y + 0.1f, -5), System.Numerics.Vector3.UnitZ, out var hit, 100f, shots));
        var proxy = hit.GameObject.GetComponent<Proxy>();
        Assert.NotNull(proxy);
        Assert.Same(npc, proxy.target);
        Assert.True(hit.Point.Y > npc.neck!.Position.Y, "a hit this high is above the neck");

        Assert.True(Physics.Raycast(new(0.1f, 0.5f, -5), System.Numerics.Vector3.UnitZ, out hit, 100f, shots)); // a leg
        Assert.Same(npc, hit.GameObject.GetComponent<Proxy>()!.target);

        // Starts above the soldier and goes straight down through it. With only the default layer
        // in the mask, the volumes are skipped and the floor is the first hit.
        Assert.True(Physics.Raycast(new(0, 3f, 5), -System.Numerics.Vector3.UnitY, out hit, 10f, Layers.Mask("Default")));
        Assert.Equal("Floor", hit.GameObject.Name);
    }
}

/// <summary>
/// Covers the parts that follow the skeleton after it is posed: the left hand held to the gun by
/// inverse kinematics, and a proxy that copies its bone.
/// </summary>
public class SoldierHandsTests
{
    [Fact]
    public void The_left_hand_holds_the_fore_end_while_the_hand_goals_are_on_and_lets_go_when_they_are_off()
    {
        var stage = new SoldierStage();
        var npc = stage.Spawn("AM", System.Numerics.Vector3.Zero);
        stage.Seconds(1f);
        var ik = npc.GetComponent<IK>()!;
        var hand = npc.animator!.Rig!.GetBone(HumanBone.LeftHand)!;
        Assert.True(ik.ikActive);
        // The goal is met in the animator's pass; the chest then turns to aim and carries hand and gun together.
        var sh = npc.animator!.Rig!.GetBone(HumanBone.LeftUpperArm)!.Position;
        // The message adds the distance from shoulder to target, which shows whether a miss comes
        // from a target beyond the arm's reach.
        Assert.True(System.Numerics.Vector3.Distance(ik.leftHandObj!.Position, hand.Position) < 0.02f, $"hand {hand.Position} target {ik.leftHandObj.Position} shoulder-target {System.Numerics.Vector3.Distance(sh, ik.leftHandObj.Position)}");

        // One frame without the goals must bring both weights to 0. The hand then leaves the
        // target by more than the same 0.02, which proves that the goal, not the clip, had put it
        // there.
        ik.ikActive = false;
        stage.Frames(1);
        Assert.Equal(0f, npc.animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(0f, npc.animator.LookAtWeight);
        Assert.True(System.Numerics.Vector3.Distance(ik.leftHandObj.Position, hand.Position) > 0.02f, "the clip's own hand pose is back");
    }

    [Fact]
    public void A_proxy_on_a_volume_of_its_own_follows_its_bone_after_the_pose_and_gives_up_when_the_bone_is_gone()
    {
        var stage = new SoldierStage();
        var bone = new GameObject("Bone");
        stage.Runtime.Add(bone);
        var volume = new GameObject("Volume");
        // This volume is not a child of the bone, so it stays in step only if the proxy copies the
        // bone's position and rotation each frame.
        var proxy = volume.AddComponent(new Proxy { parent = bone.Transform });
        stage.Runtime.Add(volume);
        bone.Transform.SetPositionAndRotation(new System.Numerics.Vector3(1, 2, 3), VectorMath.Euler(10, 50, 0));
        stage.Frames(1);
        Assert.Equal(bone.Transform.Position, volume.Transform.Position);
        Assert.True(VectorMath.Angle(bone.Transform.Rotation, volume.Transform.Rotation) < 0.01f);

        // With onlyPos the rotation is not left alone altogether: the volume still takes the
        // bone's turn of 50 about y but keeps its own 30 about z.
        proxy.onlyPos = true;
        volume.Transform.Rotation = VectorMath.Euler(0, 0, 30);
        stage.Frames(1);
        Assert.Equal(50f, volume.Transform.EulerAngles.Y, 1);
        Assert.Equal(30f, volume.Transform.EulerAngles.Z, 1);

        stage.Runtime.Destroy(bone);
        // With its bone gone the proxy must switch itself off instead of reading a dead transform
        // frame after frame.
        stage.Frames(2);
        Assert.False(proxy.Enabled);
    }
}

public class SoldierRegistrationTests
{
    [Fact]
    public void The_soldier_families_are_defaults_that_any_other_family_under_the_folder_comes_before()
    {
        // Building the stage registers the soldier families first, so the family added below comes
        // later and still has to win.
        var stage = new SoldierStage();
        var rt = stage.Runtime;
        Assert.NotNull(rt.Templates.Create(EnemyTemplates.Folder + "AE", rt).Transform.GetChild(0).GameObject.GetComponent<NPC>());
        // Another enemy's family under the same folder (the helicopters', a test's stand-ins) is asked first.
        rt.Templates.RegisterFamily(EnemyTemplates.Folder, (_, name) => name.StartsWith('H') || name == "AE" ? new GameObject("Other " + name) : null);
        Assert.Equal("Other AE", rt.Templates.Create(EnemyTemplates.Folder + "AE", rt).Name);
        Assert.Equal("Other HEA", rt.Templates.Create(EnemyTemplates.Folder + "HEA", rt).Name);
        // The added family returns null for AM, which passes the request on to the soldiers' own
        // family.
        Assert.Equal("AM", rt.Templates.Create(EnemyTemplates.Folder + "AM", rt).Name);
        Assert.True(rt.Templates.Contains(ShadowFloor.TemplatePath));
    }
}
