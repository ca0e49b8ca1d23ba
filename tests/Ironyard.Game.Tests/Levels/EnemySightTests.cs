using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Tests.LevelFlow;
using Ironyard.Game.Combat;

namespace Ironyard.Game.Tests.Levels;

/// <summary>Where a script aims at an enemy: its chest in the open, its head over low cover, nothing in sight behind a wall.</summary>
public class EnemySightTests
{
    private static (LevelFixture Level, GameObject Enemy, NPC Soldier) Rifleman()
    {
        var level = new LevelFixture();
        level.Runtime.Templates.Register(EnemyTemplates.Folder + TestEnemy.SoldierName, _ => EnemyTemplates.Build(SoldierSpec.Parse("AE")!.Value));
        level.Define(1, new LevelSpec { Waves = new[] { new[] { 1 } }, Soldiers = true, TimeDifficulty = 30f }).Open(1).Begin();
        var enemy = level.Task.allEnemies[0][0]!;
        var soldier = enemy.Transform.GetChild(0).GameObject.GetComponent<NPC>()!;
        Assert.True(level.Host.RunUntil(() => soldier.hasReached, 20f), "the soldier takes its position");
        return (level, enemy, soldier);
    }

    /// <summary>A wall across the line to the soldier, halfway, its top <paramref name="top"/> units up.</summary>
    private static void Wall(LevelFixture level, Vector3 eye, Vector3 at, float top)
    {
        var mid = (eye + at) * 0.5f;
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(mid.X, top / 2f, mid.Z);
        wall.Transform.Rotation = VectorMath.LookRotation(Vector3.Normalize(new Vector3(at.X - eye.X, 0, at.Z - eye.Z)));
        wall.AddComponent(new BoxCollider { Size = new Vector3(6f, top, 0.3f) });
        level.Runtime.Add(wall);
        level.Host.RunFrames(1);
    }

    /// <summary>The height of the line from the eye to a point where it passes the halfway mark.</summary>
    private static float HalfwayHeight(Vector3 eye, Vector3 p) => (eye.Y + p.Y) / 2f;

    [Fact]
    public void A_soldier_in_the_open_is_aimed_at_the_chest()
    {
        var (_, enemy, soldier) = Rifleman();
        var eye = Camera.Main!.Transform.Position;
        var seen = EnemySight.Of(enemy, eye)!.Value;
        Assert.True(seen.Alive && seen.Visible);
        Assert.Equal(soldier.chest!.Position, seen.Aim);
    }

    [Fact]
    public void A_soldier_whose_chest_is_behind_low_cover_is_aimed_at_the_head()
    {
        var (level, enemy, soldier) = Rifleman();
        var eye = Camera.Main!.Transform.Position;
        var chest = soldier.chest!.Position;
        var head = soldier.headRoot!.Position;
        // Cover whose top passes between the line to the chest and the line to the head.
        Wall(level, eye, chest, (HalfwayHeight(eye, chest) + HalfwayHeight(eye, head)) / 2f);
        var seen = EnemySight.Of(enemy, eye)!.Value;
        Assert.True(seen.Visible, "the head shows over the cover");
        Assert.Equal(soldier.headRoot.Position, seen.Aim);
    }

    [Fact]
    public void A_soldier_behind_a_wall_taller_than_him_is_out_of_sight()
    {
        var (level, enemy, soldier) = Rifleman();
        var eye = Camera.Main!.Transform.Position;
        Wall(level, eye, soldier.chest!.Position, 3.5f);
        var seen = EnemySight.Of(enemy, eye)!.Value;
        Assert.False(seen.Visible);
        Assert.Equal(soldier.chest.Position, seen.Aim);
    }
}
