/*
 * Checks that the sound, music, vibration and sensitivity settings read sensible values, are saved
 * when changed and take effect both on the board and in a paused level. Panel tests launch a game,
 * tap and drag named controls through the pointer, then compare the store, the static setting
 * values and the state of the controls. The two tests of stored values need no running game and
 * only point Prefs at a memory store. The throttle and view-shake tests set the game clock to
 * zero, so whatever they time must run on unscaled time.
 */
using Ironyard.Game.Tests.Effects;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Platform;
using Ironyard.Engine.UI;
using Ironyard.Game.Platform;
using Ironyard.Game.Services.Settings;
using Ironyard.Game.Services.Audio;

namespace Ironyard.Game.Tests.Settings;

public class SettingsTests
{
    /// <summary>
    /// Looks the object up by name; a missing object or component makes the calling test fail with
    /// a null reference rather than a failed assertion.
    /// </summary>
    private static Slider SliderOf(GameHost game, string name) => game.Runtime.Find(name)!.GetComponent<Slider>()!;
    private static string Label(GameHost game, string name) => game.Runtime.Find(name)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Needs a scene where the gear is on show. Hidden objects are included in the search, so a
    /// panel that failed to open is still found and fails on IsOpen.
    /// </summary>
    private static void OpenPanel(GameHost game)
    {
        game.Host.Pointer.Tap("SettingsButton");
        game.Host.Settle(); // the card slides in
        Assert.True(game.Runtime.FindObjectOfType<SettingsPanel>(includeHidden: true)!.IsOpen);
    }

    [Fact]
    public void A_fresh_install_has_sound_music_and_vibration_on_and_sensitivity_one()
    {
        // An empty store holds none of the keys, so each value read below can come only from its
        // default.
        Prefs.Use(new MemoryPreferenceStore());
        Assert.Equal(1f, SoundSettings.Value);
        Assert.Equal(1f, MusicSettings.Value);
        Assert.True(VibrationManager.value);
        Assert.Equal(1f, SensitivitySlider.value);
    }

    /// <summary>
    /// An out-of-range value falls back to the default instead of being clamped to the nearest
    /// limit: a sensitivity of 40 reads as 1, not as the maximum, while 1.5 lies inside the range
    /// and is kept.
    /// </summary>
    [Theory]
    [InlineData("SoundStatus", "0", 0f)]
    [InlineData("SoundStatus", "75", 1f)]
    [InlineData("SoundStatus", "-3", 1f)]
    [InlineData("SoundStatus", "NaN", 1f)]
    [InlineData("MusicStatus", "0", 0f)]
    [InlineData("MusicStatus", "2", 1f)]
    [InlineData("Sensitivity", "1.5", 1.5f)]
    [InlineData("Sensitivity", "0.01", 1f)]
    [InlineData("Sensitivity", "40", 1f)]
    [InlineData("Vibration", "0", 0f)]
    [InlineData("Vibration", "7", 1f)]
    public void A_stored_setting_outside_its_range_reads_as_its_default(string key, string stored, float expected)
    {
        var store = new MemoryPreferenceStore();
        // Vibration is stored as an integer and the others as floats; the raw text is written
        // under the matching kind, which lets a case such as "NaN" reach the reader.
        store.SetRaw(key, key == "Vibration" ? PreferenceStore.Kind.Int : PreferenceStore.Kind.Float, stored);
        Prefs.Use(store);
        float read = key switch
        {
            "SoundStatus" => SoundSettings.Value,
            "MusicStatus" => MusicSettings.Value,
            "Sensitivity" => SensitivitySlider.value,
            _ => VibrationManager.value ? 1f : 0f,
        };
        Assert.Equal(expected, read);
    }

    [Fact]
    public void Settings_changed_on_the_panel_are_written_at_once_and_restored_on_the_next_launch()
    {
        var game = OnTheBoard.Open();
        OpenPanel(game);
        game.Host.Pointer.Tap("SoundOff");
        game.Host.Pointer.Tap("MusicSwitch");
        game.Host.Pointer.Tap("VibrationSwitch");
        var slider = SliderOf(game, "SensitivitySlider");
        var track = ((RectTransform)slider.Transform).CanvasRect;
        // The drag ends 40 units past the right end of the track, so the slider has to stop at its
        // maximum instead of following the pointer.
        game.Host.Pointer.Drag(track.Center, new Vector2(track.XMax + 40, track.Center.Y));

        // The fallback of -1 tells a key that was never written from a stored 0.
        Assert.Equal(0f, game.Store.GetFloat("SoundStatus", -1f));
        Assert.Equal(0f, game.Store.GetFloat("MusicStatus", -1f));
        Assert.Equal(0, game.Store.GetInt("Vibration", -1));
        Assert.Equal(SensitivitySlider.Max, game.Store.GetFloat("Sensitivity", -1f));
        Assert.Equal("1.80x", Label(game, "SensitivityValue"));

        var again = OnTheBoard.Relaunch(game);
        // Read before the panel is opened, so the values must come from the saved data and not
        // from the panel's controls.
        Assert.Equal((0f, 0f, false, SensitivitySlider.Max), (SoundSettings.Value, MusicSettings.Value, VibrationManager.value, SensitivitySlider.value));
        OpenPanel(again);
        Assert.Equal(0f, SliderOf(again, "SoundSwitch").Value);
        Assert.Equal(0f, SliderOf(again, "MusicSwitch").Value);
        Assert.Equal(0f, again.Runtime.Find("VibrationSwitch")!.GetComponent<VibrationManager>()!.val);
        Assert.Equal("1.80x", Label(again, "SensitivityValue"));

        // Switching both back on in the relaunched game shows that a restored "off" can still be
        // changed and saved.
        again.Host.Pointer.Tap("SoundOn");
        again.Host.Pointer.Tap("MusicOn");
        Assert.Equal((1f, 1f), (again.Store.GetFloat("SoundStatus"), again.Store.GetFloat("MusicStatus")));
    }

    [Fact]
    public void The_gear_opens_the_panel_and_escape_or_a_tap_beside_it_closes_it()
    {
        var game = OnTheBoard.Open();
        var panel = game.Runtime.FindObjectOfType<SettingsPanel>(includeHidden: true)!;
        Assert.False(panel.panel!.ActiveSelf);

        OpenPanel(game);
        game.Host.Pointer.PressKey(Key.Escape);
        game.Host.Settle();
        Assert.False(panel.panel.ActiveSelf);

        OpenPanel(game);
        game.Host.Pointer.Tap(new Vector2(540, 60)); // the dimmed board below the card
        game.Host.Settle();
        Assert.False(panel.panel.ActiveSelf);

        OpenPanel(game);
        game.Host.Pointer.Tap("SettingsClose");
        game.Host.Settle();
        Assert.False(panel.panel.ActiveSelf);
    }

    [Fact]
    public void A_paused_level_offers_the_same_settings_as_the_board_and_they_take_effect_there()
    {
        // Goes through the level's pause menu, where the settings open on top of the pause screen.
        var level = new LevelFlow.LevelFixture().Open(3).Begin();
        level.Host.Pointer.Tap("PauseButton");
        level.Host.Pointer.Tap("SettingsButton");
        Assert.True(level.Manager.settings!.ActiveSelf);
        Assert.Equal(0f, level.Runtime.Clock.TimeScale); // the level stays paused behind it

        level.Host.Pointer.Tap("SoundOff");
        // Read straight after the tap, with no time stepped, so the volume has to change at once.
        Assert.Equal(0f, level.Runtime.Audio.Volume);
        level.Host.Pointer.Tap("MusicSwitch");
        Assert.Equal(0f, BackGroundMusic.me!.asc!.Volume);
        level.Host.Pointer.Tap("VibrationSwitch");
        var slider = SliderOf(level.Game, "SensitivitySlider");
        var track = ((RectTransform)slider.Transform).CanvasRect;
        // The opposite of the board test: 40 units past the left end must give the minimum, shown
        // as 0.20x.
        level.Host.Pointer.Drag(track.Center, new Vector2(track.X - 40, track.Center.Y));
        level.Host.Step(0.3f); // the switches slide on the unscaled clock while the game clock stands still

        Assert.Equal(0f, level.Store.GetFloat("SoundStatus", -1f));
        Assert.Equal(0f, level.Store.GetFloat("MusicStatus", -1f));
        Assert.Equal(0, level.Store.GetInt("Vibration", -1));
        Assert.Equal(SensitivitySlider.Min, level.Store.GetFloat("Sensitivity", -1f));
        Assert.Equal(0f, level.Runtime.Find("VibrationSwitch")!.GetComponent<VibrationManager>()!.val);
        Assert.Equal("0.20x", Label(level.Game, "SensitivityValue"));

        level.Host.Pointer.Tap("SettingsClose");
        Assert.False(level.Manager.settings.ActiveSelf);
        // Closing the settings leads back to the pause menu, not into the running level.
        Assert.True(level.Manager.pause!.ActiveSelf);
    }

    [Fact]
    public void Toggling_vibration_twice_returns_it_and_the_knob_slides_back_in_a_quarter_second()
    {
        var game = OnTheBoard.Open();
        OpenPanel(game);
        var vm = game.Runtime.Find("VibrationSwitch")!.GetComponent<VibrationManager>()!;
        var knob = vm.box!;
        // The resting place for "on", taken before any tap, is compared with the knob's final
        // position after two toggles.
        var onPlace = knob.Position;
        Assert.Equal(1f, vm.val);

        game.Host.Pointer.Tap("VibrationSwitch");
        Assert.False(VibrationManager.value);
        game.Host.Step(0.1f);
        // After 0.1 of 0.25 seconds an even slide would be at 0.6; the wide range leaves room for
        // easing. The next step brings the total to 0.3 seconds, past the end of the slide.
        Assert.InRange(vm.val, 0.3f, 0.85f); // on its way
        game.Host.Step(0.2f);
        Assert.Equal(0f, vm.val);
        Assert.True(knob.Position.X < onPlace.X - 40);

        game.Host.Pointer.Tap("VibrationSwitch");
        game.Host.Step(0.3f);
        Assert.True(VibrationManager.value);
        Assert.Equal(1f, vm.val);
        Assert.Equal(onPlace, knob.Position);
    }

    /// <summary>
    /// Stands in for the device and notes the unscaled time and length of each vibration that gets
    /// through.
    /// </summary>
    private sealed class CountingVibrator : IVibrator
    {
        public List<(double At, int Ms)> Calls { get; } = new();
        public void Vibrate(int milliseconds) => Calls.Add((Time.unscaledTimeAsDouble, milliseconds));
    }

    [Fact]
    public void Hits_vibrate_for_200_ms_at_most_once_every_two_seconds_of_unscaled_time_and_never_when_off()
    {
        var game = OnTheBoard.Open();
        var device = new CountingVibrator();
        VibrationManager.Device = device;
        game.Runtime.Clock.TimeScale = 0f; // the throttle keeps real time, not game time
        game.Host.Step(2f);

        // Asks for 500 ms, yet the device must receive 200, so the requested length is not passed
        // on.
        VibrationManager.Vibrate(500);
        game.Host.Step(1.5f);
        VibrationManager.Vibrate(200);
        game.Host.Step(1f);
        // Counted from the first call, the requests come at 0, 1.5 and 2.5 seconds. The second is
        // dropped and must not restart the two-second wait, or the third, only 1 second later,
        // would be dropped too.
        VibrationManager.Vibrate(200);
        Assert.Equal(2, device.Calls.Count);
        Assert.All(device.Calls, c => Assert.Equal(200, c.Ms));
        Assert.InRange(device.Calls[1].At - device.Calls[0].At, 2.4, 2.6);

        VibrationManager.value = false;
        // Three seconds outlast the throttle, so only the switched-off setting can hold this call
        // back.
        game.Host.Step(3f);
        VibrationManager.Vibrate(200);
        Assert.Equal(2, device.Calls.Count);
    }

    [Fact]
    public void On_the_desktop_a_vibration_shakes_the_view_briefly_even_with_the_game_clock_stopped()
    {
        var game = OnTheBoard.Open();
        game.Runtime.Clock.TimeScale = 0f;
        game.Host.Step(2f);
        VibrationManager.Vibrate(200);
        // Two frames let the shake move the view; its offset must stay within 18 units and be
        // exactly zero 0.3 seconds later.
        game.Host.RunFrames(2);
        Assert.True(game.Runtime.ViewShake.Length() > 1f, $"the view should move, got {game.Runtime.ViewShake}");
        Assert.True(game.Runtime.ViewShake.Length() <= 18f);
        game.Host.Step(0.3f);
        Assert.Equal(Vector2.Zero, game.Runtime.ViewShake);
    }
}
