using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Level;

// Between waves: the pause, the turn toward the path, the walk through the stage's points, the
// look point of the late levels and the hostage hand-overs.
public sealed partial class LevelTask
{
    /// <summary>Point <paramref name="index"/> of stage <paramref name="stage"/>, or null when the layout has no such point.</summary>
    public Transform? PathPoint(int stage, int index) =>
        stage >= 0 && stage < allPlayerPosition.Length && index >= 0 && index < allPlayerPosition[stage].Length
            ? allPlayerPosition[stage][index]
            : null;

    /// <summary>The player's view: the player object's child 0.</summary>
    private Transform? View => character == null ? null : character.Transform.ChildCount > 0 ? character.Transform.GetChild(0) : character.Transform;

    private bool StageExhausted => PathPoint(playerState, playerIndex) == null;

    protected override void Update()
    {
        if (wait > 0f)
        {
            wait -= Time.deltaTime;
            if (wait <= 0f)
            {
                waitToWalk = true;
                nextWave = true;
                playerState++;
                HostageCheck();
                playerState--;
            }
            return;
        }
        if (!nextWave) return;

        // A stage with no point left to reach (a one-point stage, or a layout shorter than the level)
        // is finished at once; waiting for the view to face a point that does not exist would hang.
        if (StageExhausted)
        {
            NextFightingPosition();
            return;
        }
        if (waitToWalk || character == null) return;

        isWalking = true;
        var target = PathPoint(playerState, playerIndex)!;
        var view = View!;
        var forward = view.Forward with { Y = 0f };
        var p = character.Transform.Position;
        var step = p + forward * (Time.deltaTime * WalkSpeed);
        float? floor = LevelLinks.Floor(new Vector3(step.X, step.Y + 0.5f, step.Z), 10f);
        // Without floor under the step the player keeps its height instead of rising by the eye height.
        var next = floor is { } y ? step with { Y = y + EyeHeight } : step;
        character.Transform.Position = next;

        float d = DistanceSquare(next, target.Position);
        if (lastDistance == 0f || d <= 1.1f * lastDistance)
        {
            if (lastDistance == 0f || d < lastDistance) lastDistance = d;
            if (d >= 0.25f) return;
        }
        lastDistance = 0f;
        playerIndex++;
        if (StageExhausted) NextFightingPosition();
    }

    private void NextFightingPosition()
    {
        isWalking = false;
        nextWave = false;
        waitToWalk = false;
        lastDistance = 0f;
        SetLookPoint();
        playerState++;
        playerIndex = 0;
        Invoke(CreateNewWave, 1f);
        if (CombatLinks.hostageVisible) AudioManager.me?.Save();
    }

    private void SetLookPoint()
    {
        if (LevelLoader.CurrentLevel <= 40) return;
        var p = PathPoint(playerState, playerIndex - 1);
        if (p == null) return;
        point = p.Position + 5f * p.Forward;
        LookTarget = true;
    }

    /// <summary>
    /// The signed horizontal offset of the current look target as seen from the view (the camera
    /// turns by it); 1 or −1 when the target is beside or behind. 0 while the view holds still and
    /// when there is nothing to look at.
    /// </summary>
    public float getX()
    {
        Vector3 target;
        if (LookTarget) target = point;
        else if (hasHostage) target = pivot;
        else if (PathPoint(playerState, playerIndex) is { } next) target = next.Position;
        else return 0f;

        var view = View;
        if (view == null) return 0f;
        var local = view.InverseTransformPoint(target);
        float r = local.Z > 0f ? local.X / local.Z : local.X > 0f ? 1f : -1f;

        if (hasHostage)
        {
            if (MathF.Abs(r) >= 0.1f) return r;
            hasHostage = false;
            lockLook = true;
            Invoke(LookNow, 1.5f);
            CombatLinks.hostage?.Move(val);
            if (val) OpenHostageBar();
            return r;
        }
        if (lockLook) return 0f;
        if (waitToWalk && MathF.Abs(r) < 0.2f) waitToWalk = false;
        else if (LookTarget && MathF.Abs(r) < 0.1f) LookTarget = false;
        return r;
    }

    // ---- Hostages ------------------------------------------------------------------------------

    /// <summary>Starts or ends hostage escorts for the stage <see cref="playerState"/> is at.</summary>
    private void HostageCheck()
    {
        if (!hostageMode || hostageIndex >= hostageData.Length) return;
        var waves = hostageData[hostageIndex].waveIndices;
        if (waves.Contains(playerState))
        {
            if (waves.Length == 0 || waves[0] != playerState) return;
            pivot = CombatLinks.hostage?.GetMyPos() ?? pivot;
            if (init && CombatLinks.hostageVisible)
            {
                // The bar opens once the view has turned and the hostage has moved (in getX).
                hasHostage = true;
                val = true;
                return;
            }
            init = true;
            CombatLinks.hostage?.Move(true);
            OpenHostageBar();
            return;
        }
        if (!CombatLinks.hostageVisible) return;
        hostageIndex++;
        if (CombatLinks.hostageLocation != null) pivot = CombatLinks.hostageLocation.Position;
        CloseHostageBar();
        bool nextStarts = hostageIndex < hostageData.Length && hostageData[hostageIndex].waveIndices is { Length: > 0 } w && w[0] == playerState;
        if (init)
        {
            hasHostage = true;
            val = nextStarts;
            return;
        }
        init = true;
        if (nextStarts)
        {
            CombatLinks.hostage?.Move(true);
            OpenHostageBar();
        }
        else CombatLinks.hostage?.Move(false);
    }

    /// <summary>Opens the health bar of escort <see cref="hostageIndex"/>; an escort whose bar is open already keeps it.</summary>
    private void OpenHostageBar()
    {
        if (openBarFor == hostageIndex || hostageIndex >= AllHostageHealth.Length) return;
        openBarFor = hostageIndex;
        TimerManager.me?.CreateFill(AllHostageHealth[hostageIndex]);
    }

    private void CloseHostageBar()
    {
        openBarFor = -1;
        TimerManager.me?.CloseFill();
    }
}
