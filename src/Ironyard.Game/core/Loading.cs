using Ironyard.Engine;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Core;

/// <summary>
/// The loading scene's driver: pauses sound, empties the board's change events, seeds a first run,
/// loads the target scene in the background and lets it take over after 1 or 2 seconds.
/// </summary>
public sealed class Loading : Component
{
    public static string SceneToLoad = SceneNames.Merge;
    public static bool init;

    public int count;
    public AsyncOperation? asyncLoad;
    public SplashAnimation? anim;
    /// <summary>Makes the training level the one to play (the scene flow knows no levels, so the
    /// splash scene's builder hands it the levels' own step).</summary>
    public Action? chooseTraining;

    static Loading() => GameStatics.Register(() =>
    {
        SceneToLoad = SceneNames.Merge;
        init = false;
    });

    protected override void Start()
    {
        Runtime.Audio.Pause();
        BoardEvents.ClearAll();

        if (SavedKeys.GunAdded.Exists()) return;
        SceneToLoad = SceneNames.Map1;
        chooseTraining?.Invoke();
        SavedKeys.GunAdded.WriteInt(1);
        SavedKeys.SlotState.WriteInt(1, 1);
    }

    protected override void Update()
    {
        count++;
        if (count != 2) return;
        if (anim != null) anim.Enabled = true;
        Enabled = false;
        asyncLoad = Runtime.LoadSceneAsync(SceneToLoad);
        asyncLoad.AllowSceneActivation = false;
        // On the unscaled clock: a switch out of a paused level must still end.
        Invoke(Load, GetAnimaSpeed(), unscaled: true);
    }

    /// <summary>Whole seconds to wait (2 on the first pass and for maps, 1 back to the board), with the animation's speed to match.</summary>
    public int GetAnimaSpeed()
    {
        if (!init)
        {
            init = true;
            SetSpeed(1f);
            return 2;
        }
        if (SceneToLoad == SceneNames.Merge)
        {
            SetSpeed(2f);
            return 1;
        }
        SetSpeed(1f);
        return 2;
    }

    private void SetSpeed(float speed)
    {
        if (anim != null) anim.Speed = speed;
    }

    public void Load()
    {
        Runtime.Audio.Resume();
        if (asyncLoad != null) asyncLoad.AllowSceneActivation = true;
    }
}
