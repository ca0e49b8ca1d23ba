using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Game.Platform;
using Ironyard.Game.Services;

namespace Ironyard.Game.Level;

/// <summary>
/// The level's one hostage: shown at a spot beside the player during its escorts and hidden
/// between them. The level driver starts and ends each escort with <see cref="Move"/>; a hand-over
/// runs for 1.5 seconds before the hostage jumps to its next spot (or leaves).
/// </summary>
public sealed class Hostage : Component
{
    public static Hostage? me;
    public static Transform? location;
    public static bool isVisible;

    /// <summary>The spots of the escorts, in order.</summary>
    public Transform[] allLocation = Array.Empty<Transform>();
    public AudioSource? asc;

    private int index;
    private bool hasInit;
    private bool val;

    static Hostage() => GameStatics.Register(() =>
    {
        me = null;
        location = null;
        isVisible = false;
    });

    /// <summary>The next spot to use.</summary>
    public int Index => index;

    protected override void OnCreated()
    {
        me = this;
        location = Transform;
    }

    protected override void OnDestroyed()
    {
        if (me != this) return;
        me = null;
        location = null;
        isVisible = false;
    }

    /// <summary>Starts (<paramref name="visible"/>) or ends an escort. The first call acts at once; later ones run first.</summary>
    public void Move(bool visible)
    {
        val = visible;
        if (!hasInit)
        {
            hasInit = true;
            Next();
            return;
        }
        Run();
        Invoke(Next, 1.5f);
    }

    private void Next()
    {
        GameObject.SetActive(val);
        if (val && allLocation.Length > 0)
        {
            var spot = allLocation[Math.Min(index, allLocation.Length - 1)];
            Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
            index++;
        }
        isVisible = val;
    }

    /// <summary>Where the next escort will stand (the last spot once they run out).</summary>
    public Vector3 GetMyPos() =>
        allLocation.Length == 0 ? Transform.Position : allLocation[Math.Min(index, allLocation.Length - 1)].Position;

    /// <summary>The hand-over: the hostage runs off with four footsteps.</summary>
    public void Run()
    {
        AudioManager.me?.Saved();
        foreach (float t in new[] { 1.35f, 1.6f, 1.85f, 2.1f }) Invoke(PlayFootStep, t);
    }

    private void PlayFootStep()
    {
        if (!GamePlayManager.isGameOver) asc?.Play();
    }

    /// <summary>The hostage has been lost with the player.</summary>
    public static void Die() => AudioManager.me?.Lost();
}
