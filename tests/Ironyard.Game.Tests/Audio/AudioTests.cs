/*
 * Checks which clips the game starts, at what volume, and how the sound and music settings reach
 * them. The tests run a RecordingGame, whose backend keeps a list of started voices, and read that
 * list after calling AudioManager or BackGroundMusic. Settings, their change handlers and the two
 * audio managers are reached through static members, so the tests set the values they depend on
 * after the game is up. The last tests cover ownership: a sound handler must disappear with its
 * owner and leave the global volume at 1.
 */
using Ironyard.Engine;
using Ironyard.Game.Core;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Services.Settings;
using Ironyard.Game.Level;

namespace Ironyard.Game.Tests.Audio;

public class AudioTests
{
    // Each cue's volume rule: S the sound setting, C the setting unless the global volume already
    // carries it, F full, V the Pain volume field. Blast (the caller's volume) has its own test.
    private static readonly Dictionary<string, char> Rules = new()
    {
        ["Tap"] = 'S', ["Coin"] = 'C', ["Gem"] = 'S', ["Add"] = 'S', ["Fuse"] = 'S', ["NewUnlock"] = 'S', ["Been"] = 'S',
        ["HeadShot"] = 'F', ["GoGo"] = 'F', ["Pain"] = 'V', ["GetPosition"] = 'F', ["Missile"] = 'F', ["Succsess"] = 'F',
        ["BombBlast"] = 'F', ["Win"] = 'F', ["Lose"] = 'F', ["OpenBox"] = 'S', ["Metal"] = 'F', ["AirDropGift"] = 'S',
        ["Card"] = 'S', ["MultiKill"] = 'F', ["Incredible"] = 'F', ["DoubleKill"] = 'F', ["TripleKill"] = 'F', ["Save"] = 'F',
        ["Saved"] = 'F', ["Lost"] = 'F', ["Knife"] = 'F', ["ClipOut"] = 'F', ["ClipIn"] = 'F', ["WheelOut"] = 'F',
        ["WheelIn"] = 'F', ["Refill"] = 'F', ["LevelUp"] = 'S', ["PlayHeadShot"] = 'F', ["PlayKill"] = 'F', ["NewItem"] = 'S',
        ["CoinPassive"] = 'C', ["PlayBagPack"] = 'C', ["Play2X"] = 'S', ["Refused"] = 'S',
    };

    /// <summary>Plays one cue by its method and returns the clip and volume it started, or null when nothing started.</summary>
    private static (string Path, float Volume)? Play(RecordingGame game, Action<AudioManager> cue)
    {
        // Voices are only ever added to the list, so skipping the earlier count leaves those this
        // cue started. The path prefix then drops music.
        int before = game.Sound.Started.Count;
        cue(AudioManager.me!);
        var cues = game.Sound.Started.Skip(before).Where(v => v.Path.StartsWith("Cues/", StringComparison.Ordinal)).ToList();
        Assert.True(cues.Count <= 1, "a cue plays one clip");
        return cues.Count == 0 ? null : (cues[0].Path, cues[0].Volume);
    }

    /// <summary>
    /// Looks the cue up by name and takes the overload without parameters. A name in the table with
    /// no such method fails the test on the call, and Blast is left out because it needs a volume.
    /// </summary>
    private static Action<AudioManager> Method(string name) =>
        m => typeof(AudioManager).GetMethod(name, Type.EmptyTypes)!.Invoke(m, null);

    [Theory]
    // sound setting, global volume: what S, C, F and V (vol = 0.3) give
    [InlineData(1f, 1f, 1f, 1f, 1f, 0.3f)]
    [InlineData(0.5f, 1f, 0.5f, 0.5f, 1f, 0.3f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 1f, 0.3f)]    // a level: the global volume carries the setting
    [InlineData(0f, 1f, 0f, 0f, 1f, 0.3f)]          // the board with sound off: S and C are silent
    [InlineData(0f, 0f, 0f, 1f, 1f, 0.3f)]          // a level with sound off: C plays into a silent output
    public void Every_cue_plays_its_own_clip_at_its_rules_volume(float sound, float global, float s, float c, float full, float v)
    {
        var game = RecordingGame.OnBoard();
        SoundSettings.Value = sound;
        game.Runtime.Audio.Volume = global;
        AudioManager.me!.vol = 0.3f;
        // PlayKill picks its clip by this index. At 1 it plays the clip of its own name, as the
        // loop expects; at 0 it would play PlayHeadShot.
        AudioManager.me.add = 1;
        // Both sides are sorted and compared whole, so a cue added without a rule fails here, as
        // does a rule whose cue is gone.
        Assert.Equal(Rules.Keys.Order(), AudioManager.CueNames.Where(n => n != "Blast").Order());

        foreach (var (name, rule) in Rules)
        {
            // With setting and global volume both at 0.5, Tap (S) is expected at 0.5 but Coin (C)
            // at 1, since the output already halves it. An expected 0 means that no voice may
            // start, not that one starts at volume 0.
            float expected = rule switch { 'S' => s, 'C' => c, 'F' => full, _ => v };
            var played = Play(game, Method(name));
            if (expected == 0f)
                Assert.True(played == null, $"{name} ({rule}) should be silent");
            else
            {
                Assert.True(played != null, $"{name} ({rule}) should play");
                Assert.Equal(("Cues/" + name, expected), played!.Value);
            }
        }
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(75f, 1f)]              // a caller's "loud" is the loudest a cue can be
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Blast_plays_at_the_passed_volume_kept_within_zero_and_one(float passed, float expected)
    {
        var game = RecordingGame.OnBoard();
        SoundSettings.Value = 0f; // the caller's volume ignores the setting
        var played = Play(game, m => m.Blast(passed));
        // Values that end at 0, here -2 and NaN, start no voice, so the expected result is null;
        // 75 is cut to 1.
        Assert.Equal(expected == 0f ? null : ("Cues/Blast", expected), played);
    }

    [Fact]
    public void Pain_follows_vol_clamped_and_the_kill_greeting_plays_its_second_clip_once_add_is_set()
    {
        var game = RecordingGame.OnBoard();
        AudioManager.me!.vol = 3f;
        Assert.Equal(("Cues/Pain", 1f), Play(game, m => m.Pain()));
        AudioManager.me.add = 0;
        Assert.Equal(("Cues/PlayHeadShot", 1f), Play(game, m => m.PlayKill()));
        AudioManager.me.add = 7; // past the clip list: nothing rather than a crash
        Assert.Null(Play(game, m => m.PlayKill()));
    }

    [Fact]
    public void Cues_played_while_the_loading_scene_pauses_output_start_when_it_resumes()
    {
        var game = new RecordingGame();
        game.Runtime.StartWith(SceneNames.Splash);
        game.Frames(1);
        Assert.True(game.Runtime.Audio.Paused);
        Assert.True(game.Sound.Paused);

        // The cues are held back rather than dropped: nothing reaches the backend now, and after
        // the pause both start in the order they were asked for.
        AudioManager.me!.Tap();
        AudioManager.me.Win();
        Assert.DoesNotContain(game.Sound.Started, v => v.Path.StartsWith("Cues/", StringComparison.Ordinal));

        Assert.True(game.RunUntil(() => !game.Runtime.Audio.Paused, 5f));
        Assert.False(game.Sound.Paused);
        Assert.Equal(new[] { "Cues/Tap", "Cues/Win" }, game.Sound.Started.Select(v => v.Path).Where(p => p.StartsWith("Cues/", StringComparison.Ordinal)));
    }

    [Fact]
    public void Board_music_loops_and_follows_the_music_setting_at_once_unless_stopped()
    {
        var game = RecordingGame.OnBoard();
        // Exactly one board track may have been started. The voice object is live, so later volume
        // changes show up on it.
        var music = Assert.Single(game.Sound.Started, v => v.Path == BackGroundMusic.MergeMusic);
        Assert.True(music.Loop);
        Assert.Equal(0.55f, music.Volume, 3);

        // No frame is run between the setting and the check, because the change handler acts at
        // once.
        MusicSettings.Value = 0f;
        Assert.Equal(0f, music.Volume);
        MusicSettings.Value = 1f;
        Assert.Equal(0.55f, music.Volume, 3);

        BackGroundMusic.me!.Stop();
        // Moving the setting to 0 and back to 1 would bring the volume back to 0.55 if stopped
        // music still followed it. Only Play restores it.
        MusicSettings.Value = 0f;
        MusicSettings.Value = 1f;
        Assert.Equal(0f, music.Volume);
        BackGroundMusic.me.Play();
        Assert.Equal(0.55f, music.Volume, 3);

        // Leaving the board stops its music and drops its handler.
        SelectLevel.Load(SceneNames.Merge);
        game.Frames(2);
        Assert.Equal(SceneNames.Splash, game.Runtime.ActiveSceneName);
        Assert.True(music.Stopped);
        // The handler list is static, so one left behind would outlive the scene and its music.
        Assert.Null(MusicSettings.onChange);
    }

    [Fact]
    public void A_sound_handler_goes_with_its_owner_and_leaves_the_global_volume_at_one()
    {
        var game = RecordingGame.OnBoard();
        var owner = new GameObject("LevelManager");
        var marker = owner.AddComponent<Marker>();
        game.Runtime.Add(owner);
        int calls = 0;
        SoundSettings.AddHandler(marker, () =>
        {
            calls++;
            game.Runtime.Audio.Volume = SoundSettings.Value;
        });

        SoundSettings.Value = 0f;
        Assert.Equal(1, calls);
        Assert.Equal(0f, game.Runtime.Audio.Volume);
        // The runtime's volume must also be passed on to the backend, so both are read.
        Assert.Equal(0f, game.Sound.MasterVolume);

        // The handler had left the volume at 0. The owner's removal must put it back to 1, or
        // whatever plays next would be silent.
        game.Runtime.Destroy(owner);
        game.Frames(1);
        Assert.Equal(1f, game.Runtime.Audio.Volume);
        Assert.Equal(1f, game.Sound.MasterVolume);
        // Another change with the call count still at 1 shows that the handler is really detached.
        SoundSettings.Value = 1f;
        Assert.Equal(1, calls);
        Assert.Null(SoundSettings.onChange);
    }

    [Fact]
    public void A_scene_switch_destroys_the_owner_and_the_next_scene_plays_at_full_volume()
    {
        var game = RecordingGame.OnBoard();
        var owner = new GameObject("LevelManager");
        var marker = owner.AddComponent<Marker>();
        game.Runtime.Add(owner);
        // Scaling by 0.2 keeps the volume away from 1 even at the full setting, so the reset after
        // the switch can be seen.
        SoundSettings.AddHandler(marker, () => game.Runtime.Audio.Volume = SoundSettings.Value * 0.2f);
        SoundSettings.Value = 1f;
        Assert.Equal(0.2f, game.Runtime.Audio.Volume, 3);

        SelectLevel.Load(SceneNames.Merge);
        // One frame is enough to reach the loading scene, and the volume must already be back at 1
        // there, before the board returns.
        game.Frames(1);
        Assert.Equal(SceneNames.Splash, game.Runtime.ActiveSceneName);
        Assert.Equal(1f, game.Runtime.Audio.Volume);
        Assert.True(game.RunUntil(() => game.Runtime.ActiveSceneName == SceneNames.Merge, 5f));
        game.Frames(2);
        Assert.Equal(1f, game.Runtime.Audio.Volume);
        Assert.Null(SoundSettings.onChange);
    }

    private sealed class Marker : Component
    {
    }
}
