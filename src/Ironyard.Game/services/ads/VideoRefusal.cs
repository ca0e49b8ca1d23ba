using Ironyard.Game.Services.Audio;
using Ironyard.Game.Services.Toasts;

namespace Ironyard.Game.Services.Ads;

/// <summary>What the player is told when a rewarded video cannot be had.</summary>
public static class VideoRefusal
{
    public const string NotReady = "NO VIDEO READY - TRY AGAIN SOON";
    public const string CouldNotShow = "VIDEO COULD NOT PLAY - TRY AGAIN";

    /// <summary>Why a watch-video button is off now.</summary>
    public static string Reason() => AdController.lastShowFailed ? CouldNotShow : NotReady;

    /// <summary>A showing the player asked for failed: remember it for the buttons, and tell the player.</summary>
    internal static void FailedToShow()
    {
        AdController.lastShowFailed = true;
        AudioManager.me?.Refused();
        MessageSystem.me?.Show(CouldNotShow);
    }
}
