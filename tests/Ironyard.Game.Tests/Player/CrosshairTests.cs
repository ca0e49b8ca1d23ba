using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Level;
using Ironyard.Game.Tests.LevelFlow;
using Ironyard.Game.Combat.Weapons;

namespace Ironyard.Game.Tests.Player;

/// <summary>What the crosshair shows against what the gun does: a soldier under the ring is fired at, one beside it is not, and its health bar leaves its head clear.</summary>
public class CrosshairTests
{
    /// <summary>A level of one real rifleman who takes many hits, the player <paramref name="back"/> units behind the usual start; the trigger is held.</summary>
    private static (LevelFixture Level, NPC Soldier, MobileInputRig Trigger) Rifleman(float back = 0f)
    {
        var level = new LevelFixture();
        level.Runtime.Templates.Register(EnemyTemplates.Folder + TestEnemy.SoldierName, _ => EnemyTemplates.Build(SoldierSpec.Parse("AE")!.Value));
        var spec = new LevelSpec { Waves = new[] { new[] { 1 } }, Soldiers = true, TimeDifficulty = 30f };
        if (back > 0f) spec.Stages = new[] { new[] { new Vector2(0, -back), new Vector2(0, -back + 5) } };
        level.Define(1, spec).Open(1).Begin();
        var soldier = level.Task.allEnemies[0][0]!.Transform.GetChild(0).GameObject.GetComponent<NPC>()!;
        // The soldier walks out straight ahead: the trigger holds until he stands.
        var trigger = level.Player.GetComponent<MobileInputRig>()!;
        trigger.Enabled = false;
        Assert.True(level.Host.RunUntil(() => soldier.hasReached, 20f), "the soldier takes its position");
        return (level, soldier, trigger);
    }

    /// <summary>The world point that shows <paramref name="units"/> canvas units to the left of the soldier's chest: aiming it at the crosshair leaves the chest that far to the right.</summary>
    private static Vector3 BesideChest(NPC soldier, float units)
    {
        var cam = Camera.Main!;
        var chest = soldier.chest!.Position;
        float depth = cam.Transform.InverseTransformPoint(chest).Z;
        float perUnit = MathF.Tan(cam.FieldOfView * Mathf.Deg2Rad / 2f) * depth / (RenderFrame.CanvasHeight / 2f);
        return chest - cam.Transform.Right * (units * perUnit);
    }

    [Theory]
    [InlineData(40f, true)]   // inside the ring of 90 units across: the chest well off the centre dot
    [InlineData(110f, false)] // clear of the ring
    public void A_soldier_under_the_ring_is_fired_at_and_one_beside_it_is_not(float offset, bool firedAt)
    {
        var (level, soldier, trigger) = Rifleman();
        var gun = Weapon.me!;
        float health = soldier.health;
        var finger = new AimingFinger(level.Host);
        // Settle the aim first, then let the gun fire and hold the aim for five seconds.
        finger.AimUntil(() => BesideChest(soldier, offset), () => false, 2f);
        trigger.Enabled = true;
        int before = gun.ShotsFired;
        float chestOff = 0f;
        finger.AimUntil(() =>
        {
            if (AimingFinger.OnCanvas(soldier.chest!.Position) is { } p) chestOff = MathF.Max(chestOff, MathF.Abs(p.X - AimingFinger.Centre.X));
            return BesideChest(soldier, offset);
        }, () => soldier.dead, 5f);
        Assert.True(chestOff > offset * 0.6f, $"the chest was held off the centre ({chestOff:0} units)");
        if (firedAt)
        {
            Assert.True(gun.ShotsFired > before, "the gun fires at the soldier under the ring");
            Assert.True(soldier.health < health || soldier.dead, "and its shots strike him");
        }
        else
        {
            Assert.Equal(before, gun.ShotsFired);
            Assert.Equal(health, soldier.health);
        }
    }

    [Fact]
    public void A_soldier_under_the_ring_but_behind_a_wall_is_not_fired_at()
    {
        var (level, soldier, trigger) = Rifleman();
        var gun = Weapon.me!;
        // A wall between the player and the soldier, hiding him from head to foot.
        var wall = new GameObject("Wall");
        wall.Transform.Position = soldier.Transform.Position * 0.5f + new Vector3(0, 1.5f, 0);
        wall.AddComponent(new BoxCollider { Size = new Vector3(6f, 3f, 0.4f) });
        level.Runtime.Add(wall);
        var finger = new AimingFinger(level.Host);
        finger.AimUntil(() => BesideChest(soldier, 30f), () => false, 2f);
        trigger.Enabled = true;
        int before = gun.ShotsFired;
        finger.AimUntil(() => BesideChest(soldier, 30f), () => false, 3f);
        Assert.Equal(before, gun.ShotsFired);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(40f)]
    public void A_soldiers_health_bar_sits_above_its_head_near_and_far(float back)
    {
        var (level, soldier, trigger) = Rifleman(back);
        // A hit opens the soldier's bar; a shot from the gun, aimed by dragging.
        trigger.Enabled = true;
        var gun = Weapon.me!;
        var finger = new AimingFinger(level.Host);
        Assert.True(finger.AimUntil(() => soldier.chest!.Position, () => gun.ShotsFired > 0, 8f), "the gun fires at the soldier");
        finger.Lift();
        var bars = HealthManager.Instance!.list;
        Assert.True(level.Host.RunUntil(() => bars.Count > 0, 1f), "the soldier's bar is open");
        var head = soldier.Transform.Parent!.GameObject.GetComponentsInChildren<SphereCollider>().First(c => c.GameObject.Name == "HitHead");
        for (int i = 0; i < 60 && !soldier.dead; i++)
        {
            level.Host.RunFrames(1);
            if (AimingFinger.OnCanvas(head.Transform.TransformPoint(head.Center) + new Vector3(0, head.Radius * head.Transform.LossyScale.Y, 0)) is not { } top) continue;
            var bar = ((RectTransform)bars[0].gameObject.Transform).CanvasRect;
            Assert.True(bar.Y >= top.Y, $"the bar's bottom {bar.Y:0} is below the head's top {top.Y:0} at {back} back");
        }
    }
}
