using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Game.Platform;

namespace Ironyard.Game.Services.Audio;

/// <summary>Tells a scene whether its world sounds (helicopter, looping sources) may play.</summary>
public sealed class SoundResolver : Component
{
    /// <summary>Whether world sound sources may play now.</summary>
    public static bool play = true;

    static SoundResolver() => GameStatics.Register(() => play = true);

    /// <summary>The scene's answer, copied into <see cref="play"/> when it starts.</summary>
    public bool result = true;

    protected override void Start() => play = result;
}

/// <summary>Switches a world sound source on and off with <see cref="SoundResolver.play"/>.</summary>
public sealed class SetSoundOnOff : Component
{
    public AudioSource? asc;
    public bool soundState = true;

    protected override void Start() => asc ??= GetComponent<AudioSource>();

    protected override void Update()
    {
        if (SoundResolver.play == soundState) return;
        soundState = SoundResolver.play;
        if (asc != null) asc.Enabled = soundState;
    }
}

/// <summary>Relays the reload animation's moments of a gun model to their cues.</summary>
public sealed class ClipManager : Component
{
    public void ClipOut() => AudioManager.me?.ClipOut();
    public void ClipIn() => AudioManager.me?.ClipIn();
    public void WheelOut() => AudioManager.me?.WheelOut();
    public void WheelIn() => AudioManager.me?.WheelIn();
    public void Refill() => AudioManager.me?.Refill();
}
