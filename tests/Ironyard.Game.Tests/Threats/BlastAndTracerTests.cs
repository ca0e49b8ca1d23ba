/*
 * Checks the timing of the blast's flash and sound muffling, and of the tracer line drawn for
 * shots. Each test builds a ThreatStage, triggers the effect through its static instance and steps
 * the stage by seconds or frames. The blast tests compare the runtime's volume with the player's
 * sound setting, which is the level it must return to.
 */
using System.Numerics;
using Ironyard.Game.Combat.Enemies;
using Ironyard.Game.Combat.Threats;
using Ironyard.Game.Services.Settings;

namespace Ironyard.Game.Tests.Threats;

public class BlastAndTracerTests
{
    /// <summary>
    /// A missile recovers its sound sooner but keeps its flash longer. At 0.55 + 0.35 = 0.9 seconds
    /// its sound is back with the flash still up; the other blast recovers by 2.6 seconds, after
    /// its flash has gone.
    /// </summary>
    [Theory]
    [InlineData(true, 0.35f, 1.5f)]
    [InlineData(false, 2.05f, 1f)]
    public void The_blast_muffles_the_sound_after_half_a_second_and_gives_it_back(bool missile, float recovery, float shown)
    {
        var stage = new ThreatStage();
        var effect = BombEffect.me!;
        var audio = stage.Runtime.Audio;
        float full = SoundSettings.Value;
        effect.Play(missile);
        Assert.True(effect.blastEffect!.ActiveSelf);
        stage.Seconds(0.45f);
        Assert.Equal(1f, audio.Volume, 3);
        stage.Seconds(0.1f);
        Assert.True(effect.active);
        Assert.True(audio.Volume < full * 0.5f, $"volume {audio.Volume}");
        stage.Seconds(recovery);
        Assert.False(effect.active);
        Assert.Equal(full, audio.Volume, 3);
        // The flash stays up for its own time after the muffling starts.
        Assert.Equal(shown > recovery, effect.blastEffect.ActiveSelf);
        // Waits out what is left of the flash: 1.15 + 0.1 seconds for the missile, just 0.1 for
        // the other.
        stage.Seconds(MathF.Max(0f, shown - recovery) + 0.1f);
        Assert.False(effect.blastEffect.ActiveSelf);
    }

    [Fact]
    public void Stopping_every_effect_restores_the_sound_at_once()
    {
        var stage = new ThreatStage();
        var effect = BombEffect.me!;
        effect.Play(false);
        stage.Seconds(0.6f);
        Assert.True(stage.Runtime.Audio.Volume < 0.5f);
        // Called at 0.6 seconds, while the sound is muffled; no time passes before the checks, so
        // the reset cannot rely on a later update.
        effect.StopFxAllFx();
        Assert.Equal(SoundSettings.Value, stage.Runtime.Audio.Volume, 3);
        Assert.False(effect.blastEffect!.ActiveSelf);
        Assert.False(effect.active);
    }

    [Fact]
    public void The_tracer_shows_the_last_shot_of_a_frame_for_two_frames_and_every_soldier_shot_draws_it()
    {
        var stage = new ThreatStage();
        var line = MyLine.me!;
        Assert.NotNull(NPC.ShowTracer);
        NPC.ShowTracer!(new Vector3(1, 1, 5));
        // Two shots in one frame share a single line, so the second point replaces the first.
        line.Show(new Vector3(-2, 1, 6));
        Assert.True(line.lr!.ActiveSelf);
        Assert.Equal(new Vector3(-2, 1, 6), line.line!.From);
        Assert.Equal(new Vector3(0, 0.8f, 0) + line.v, line.line.To);
        stage.Frames(1);
        Assert.True(line.lr.ActiveSelf);
        stage.Frames(1);
        Assert.False(line.lr.ActiveSelf);
    }
}
