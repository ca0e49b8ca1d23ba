using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Navigation;
using Ironyard.Game.Level;

namespace Ironyard.Game.Combat.Enemies;

/// <summary>
/// Drives a soldier's navigation agent towards its target and hands the agent's wish to the soldier's
/// <see cref="NPC.Move"/>. Having a target is its own flag, so a target at the world's origin is as
/// real as any other.
/// </summary>
public sealed class AIControl : Component
{
    public NavMeshAgent? agent;
    public NPC? character;
    public Vector3 target;
    public bool hasTarget;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>() ?? GetComponentInChildren<NavMeshAgent>(includeHidden: true);
        character = GetComponent<NPC>();
        if (agent == null) return;
        agent.Speed = character is { isHuman: false } ? 1f : 2f;
        agent.UpdateRotation = false;
        agent.UpdatePosition = true;
    }

    protected override void Update()
    {
        if (agent == null || character == null) return;
        if (hasTarget && agent.IsActiveAndEnabled)
        {
            agent.StoppingDistance = 0.5f;
            agent.SetDestination(target);
        }
        character.Move(agent.RemainingDistance > agent.StoppingDistance ? agent.DesiredVelocity : Vector3.Zero, false, false);
    }

    public void SetTarget(Vector3 value)
    {
        target = value;
        hasTarget = true;
    }
}

/// <summary>Holds the soldier's destination marker. Its other settings have no effect: it switches itself off once it has found its soldier.</summary>
public sealed class NPCStates : Component
{
    public enum EnemyTactics { Tactical = 0, Seeker = 1, Idle = 2 }
    public enum DefaultBehavior { Idle = 0, Patrol = 1, FollowToTarget = 2, Wander = 3 }

    public Transform? targetToFollow;
    public EnemyTactics enemyTactics;
    public DefaultBehavior defaultBehavior;
    public Transform[] patrolPoints = Array.Empty<Transform>();
    public float patrolSpeed = 1f, followSpeed = 2f, radiusToTakeRandomPosition = 5f, wanderingSpeed = 1f, seekerStopingDistance = 1f;
    public NPC? soldier;

    protected override void Start()
    {
        soldier = GetComponent<NPC>();
        Enabled = false;
    }
}

/// <summary>On a spawned enemy's root: hands the soldier the object it walks to.</summary>
public sealed class SetPlayer : Component, ISetPlayer
{
    public NPCStates? npc;
    public Transform? target;

    public void SetChar(Transform? t)
    {
        target = t;
        if (npc != null) npc.targetToFollow = t;
    }
}
