using Ironyard.Engine;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Effects;

/// <summary>The gun bag's sound, once each time its panel is shown, on the frame after it appears.</summary>
public sealed class PlayBagPack : Component
{
    public bool play;

    protected override void OnShown() => play = true;

    protected override void Update()
    {
        if (!play) return;
        play = false;
        AudioManager.me?.PlayBagPack();
    }
}
