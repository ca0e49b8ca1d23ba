using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Level;

namespace Ironyard.Game.Combat.Hostages;

/// <summary>
/// Walks the hostage along with the player while its escort goes on past a wave: it gets up when the
/// player starts walking, keeps beside and a little behind the player, and at the next fighting
/// position kneels on that position's hostage spot (to the player's right and ahead, where the map
/// keeps the ground clear). Without this the hostage would stay behind at the last position while the
/// next wave's enemies fire at it across the map.
/// </summary>
public sealed class HostageEscort : Component
{
    /// <summary>Where a fighting position keeps its hostage: to the left of the player and a little ahead,
    /// facing back past the player; on the side the map's hostage spots stand, so the hostage never crosses
    /// the player's view or the gun held on the right to get there.</summary>
    public static readonly Vector2 SpotOffset = new(-2.4f, 1.2f);
    public const float SpotYaw = 160f;
    public const float MaxSpeed = 5.5f;

    /// <summary>Beside and behind the walking player: to its left, a step back.</summary>
    public static readonly Vector2 FollowOffset = new(-1.3f, -1.1f);

    private Hostage? hostage;
    private bool following;
    private Vector3 destination;
    private Quaternion destinationRotation;

    /// <summary>The hostage is walking with the player now.</summary>
    public bool IsFollowing => following;

    /// <summary>The spot the hostage will kneel on at the end of the walk.</summary>
    public Vector3 Destination => destination;

    protected override void Start() => hostage = GetComponent<Hostage>();

    protected override void Update()
    {
        var task = LevelTask.me;
        if (hostage == null || task == null || task.character == null || hostage.IsDead || hostage.IsHandingOver || !Hostage.isVisible)
        {
            Stop();
            return;
        }
        if (!following)
        {
            if (!LevelTask.isWalking || !EscortGoesOn(task)) return;
            if (!FindDestination(task)) return;
            following = true;
            SetWalking(true);
        }

        var me = Transform.Position;
        Vector3 target;
        if (LevelTask.isWalking)
        {
            var player = task.character.Transform;
            var forward = Flat(player.ChildCount > 0 ? player.GetChild(0).Forward : player.Forward);
            var right = new Vector3(forward.Z, 0f, -forward.X);
            target = player.Position + right * FollowOffset.X + forward * FollowOffset.Y;
        }
        else target = destination;

        var to = target - me;
        to.Y = 0f;
        float distance = to.Length();
        float dt = Time.deltaTime;
        float speed = MathF.Min(MaxSpeed, distance * 3f);
        if (distance > 1e-4f && dt > 0f)
        {
            var step = to / distance * MathF.Min(distance, speed * dt);
            Transform.Position = LevelTask.GetFloor(new Vector3(me.X + step.X, me.Y, me.Z + step.Z));
            if (speed > 0.3f) Transform.Rotation = Quaternion.Slerp(Transform.Rotation, VectorMath.LookRotation(to / distance), Mathf.Clamp01(dt * 8f));
        }
        Speed(speed / MaxSpeed);

        if (!LevelTask.isWalking && !task.nextWave && distance < 0.05f)
        {
            Transform.SetPositionAndRotation(destination, destinationRotation);
            Stop();
        }
    }

    private void Stop()
    {
        if (!following) return;
        following = false;
        SetWalking(false);
        Speed(0f);
    }

    /// <summary>The escort of the hostage now with the player also covers the wave the player is walking to.</summary>
    private static bool EscortGoesOn(LevelTask task)
    {
        if (task.hostageIndex >= task.hostageData.Length) return false;
        var waves = task.hostageData[task.hostageIndex].waveIndices;
        return waves.Length > 0 && waves[0] != task.waveIndex && waves.Contains(task.waveIndex);
    }

    /// <summary>The hostage spot of the fighting position at the end of the stage being walked.</summary>
    private bool FindDestination(LevelTask task)
    {
        int stage = task.playerState;
        if (stage < 0 || stage >= task.allPlayerPosition.Length || task.allPlayerPosition[stage].Length == 0) return false;
        var stand = task.allPlayerPosition[stage][^1];
        var forward = Flat(stand.Forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        destination = LevelTask.GetFloor(stand.Position + right * SpotOffset.X + forward * SpotOffset.Y);
        destinationRotation = stand.Rotation * VectorMath.Euler(0f, SpotYaw, 0f);
        return true;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l < 1e-5f ? Vector3.UnitZ : v / l;
    }

    private void SetWalking(bool on)
    {
        if (hostage == null) return;
        foreach (var a in new[] { hostage.anim, hostage.anim2 })
            a?.SetBool(HostageAnimation.Walking, on);
    }

    private void Speed(float s)
    {
        if (hostage == null) return;
        foreach (var a in new[] { hostage.anim, hostage.anim2 })
            a?.SetFloat(HostageAnimation.Speed, Mathf.Clamp01(s), 0.15f, Time.deltaTime);
    }
}
