/*
 * Checks what Freeze holds back and what Thaw lets go on: per-frame steps, clocks, delayed calls,
 * coroutines, scene switches, pointer input and sound. Objects marked RunsWhileFrozen play the
 * overlay, unmarked ones the game. Each test gets its own host, sets work going before or during a
 * freeze, checks that it is held, then thaws and checks how it carries on. Setup serves the first
 * two tests, while the pointer and sound tests build their own scenes.
 */
using System.Collections;
using System.Numerics;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Platform;
using Ironyard.Engine.UI;

namespace Ironyard.Engine.Tests;

/// <summary>The game standing still behind a full-window overlay while the overlay's own tree runs.</summary>
public class FreezeTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        public int Lates;
        /// <summary>
        /// Shared by the game-clock call and the unscaled one, so 2 means that both have fired.
        /// </summary>
        public int Calls;
        public int SequenceSteps;
        public bool StartedOnce;

        protected internal override void Start() => StartedOnce = true;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => Lates++;
        public void Call() => Calls++;

        /// <summary>
        /// Never ends, so SequenceSteps grows for as long as the runtime resumes the coroutine, and
        /// a count that stands still shows it is held.
        /// </summary>
        public IEnumerator Ticks()
        {
            while (true)
            {
                SequenceSteps++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Scene A is registered and started through the runtime, so scenesBuilt gets an entry for each
    /// build, while the overlay is added to the runtime directly, outside any scene's build. The
    /// two frames let both counters start before a test measures anything. The game counter exists
    /// only once A has been built, which is why it is nullable until the return.
    /// </summary>
    private static (Hosting.HeadlessHost Host, Counter Game, Counter Overlay) Setup(List<string> scenesBuilt)
    {
        Counter? game = null;
        var host = new Hosting.HeadlessHost(assetsFolder: Path.GetTempPath());
        host.Runtime.Scenes.Register("A", () => new LambdaScene(rt =>
        {
            scenesBuilt.Add("A");
            game = rt.Add(new GameObject("game")).AddComponent<Counter>();
        }));
        host.Runtime.Scenes.Register("B", () => new LambdaScene(_ => scenesBuilt.Add("B")));
        host.Runtime.StartWith("A");
        var overlayRoot = new GameObject("overlay") { RunsWhileFrozen = true };
        var overlay = overlayRoot.AddComponent<Counter>();
        host.Runtime.Add(overlayRoot);
        overlayRoot.MarkPersistent();
        host.RunFrames(2);
        return (host, game!, overlay);
    }

    [Fact]
    public void Only_the_overlays_tree_steps_while_frozen_and_the_game_clocks_stand_still()
    {
        var (host, game, overlay) = Setup(new List<string>());
        var rt = host.Runtime;
        game.Invoke(game.Call, 0.5f);
        game.Invoke(game.Call, 0.5f, unscaled: true);
        game.StartCoroutine(game.Ticks());
        host.Step(0.2f);
        // Taken 0.2 s into both 0.5 s waits. After the freeze the game's counts must match these
        // exactly, while the overlay's must have grown.
        int updates = game.Updates, lates = game.Lates, steps = game.SequenceSteps, overlayUpdates = overlay.Updates;
        double time = rt.Clock.Time, unscaled = rt.Clock.UnscaledTime, loop = rt.Clock.LoopTime;

        rt.Freeze();
        host.Step(2f);
        Assert.Equal((updates, lates, steps, 0), (game.Updates, game.Lates, game.SequenceSteps, game.Calls));
        Assert.True(overlay.Updates >= overlayUpdates + 59 && overlay.Lates > 0);
        Assert.Equal(time, rt.Clock.Time);
        Assert.Equal(unscaled, rt.Clock.UnscaledTime);
        Assert.Equal(0f, rt.Clock.UnscaledDeltaTime);
        // LoopTime is the clock that goes on during a freeze: it gains the 2 s, with 0.01 s
        // allowed either way, while Time and UnscaledTime must not move at all.
        Assert.InRange(rt.Clock.LoopTime - loop, 1.99, 2.01);

        // A component added to the game while frozen waits for the thaw to start.
        var late = rt.Add(new GameObject("late")).AddComponent<Counter>();
        host.RunFrames(3);
        Assert.False(late.StartedOnce);

        rt.Thaw();
        host.Step(0.2f);
        Assert.True(late.StartedOnce);
        Assert.Equal(0, game.Calls); // 0.3 s of the wait were still to come
        // The waits now stand at 0.2 + 0.2 + 0.2 = 0.6 s, past the 0.5 s asked for. The frozen
        // seconds counted for neither, not even for the unscaled call.
        host.Step(0.2f);
        Assert.Equal(2, game.Calls);
        Assert.True(game.Updates > updates && game.SequenceSteps > steps);
    }

    [Fact]
    public void A_scene_switch_asked_for_while_frozen_waits_for_the_thaw()
    {
        var built = new List<string>();
        var (host, _, _) = Setup(built);
        var rt = host.Runtime;
        rt.Freeze();
        rt.LoadScene("B");
        host.Step(1f);
        Assert.Equal("A", rt.ActiveSceneName);

        // A second request for B while the first is still held. After the thaw B is built once, as
        // the list of builds shows, and this operation still reports that it is done.
        var op = rt.LoadSceneAsync("B");
        host.Step(1f);
        Assert.Equal("A", rt.ActiveSceneName);

        rt.Thaw();
        host.RunFrames(3);
        Assert.Equal("B", rt.ActiveSceneName);
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "A", "B" }, built);
    }

    [Fact]
    public void Only_the_overlay_gets_the_pointer_and_a_press_held_across_the_freeze_never_clicks()
    {
        var clicks = new List<string>();
        var host = Hosts.WithScene(rt =>
        {
            var canvas = Canvas.Create("Canvas");
            AddButton(canvas.Transform, "Buy", new Vector2(0, -400), clicks);
            rt.Add(canvas);
        });
        var overlay = Canvas.Create("Overlay", sortOrder: 100);
        overlay.RunsWhileFrozen = true;
        AddButton(overlay.Transform, "Close", new Vector2(0, 400), clicks);
        host.Runtime.Add(overlay);
        host.RunFrames(1);
        var buy = host.CentreOf("Buy")!.Value;

        // Pressed before the freeze, released after it: no click, and the button is not left squeezed.
        host.Pointer.Press(buy);
        host.Runtime.Freeze();
        host.Pointer.Release();
        host.Pointer.Tap(buy); // the overlay does not cover it, but a frozen game takes no pointer
        host.Pointer.Tap("Close");
        // Close alone in the list rules out both the held press and the tap on Buy, and shows that
        // the overlay does get the pointer.
        Assert.Equal(new[] { "Close" }, clicks);
        Assert.Equal(Vector3.One, host.Runtime.Find("Buy")!.Transform.LocalScale);

        host.Runtime.Thaw();
        // A fresh tap clicks at once, so the interrupted press left nothing behind that blocks the
        // button.
        host.Pointer.Tap(buy);
        Assert.Equal(new[] { "Close", "Buy" }, clicks);
    }

    /// <summary>
    /// The name does two jobs: the tests find the button by it, and each click appends it to the
    /// shared list, which so records the order of clicks as well.
    /// </summary>
    private static void AddButton(Transform parent, string name, Vector2 position, List<string> clicks)
    {
        var go = GameObject.CreateUi(name, parent);
        ((RectTransform)go.Transform).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, new(300, 120));
        go.AddComponent<Image>();
        go.AddComponent<Button>().AddListener(() => clicks.Add(name));
    }

    [Fact]
    public void A_freeze_holds_sound_and_its_end_never_undoes_the_games_own_pause()
    {
        var host = Hosts.WithScene(_ => { });
        var mixer = host.Runtime.Audio;
        var audio = (NullAudio)host.Backend.Audio;
        var clip = new AudioClip("Cues/Test", "test.wav", 1f);

        host.Runtime.Freeze();
        Assert.True(audio.Paused);
        // A second hold on the sound, next to the freeze. The backend stays paused while either is
        // in force, so the thaw lifts only the first and Resume the second.
        mixer.Pause();
        host.Runtime.Thaw();
        Assert.True(audio.Paused); // the game's pause still holds
        mixer.Resume();
        Assert.False(audio.Paused);

        host.Runtime.Freeze();
        var source = host.Runtime.Add(new GameObject("speaker")).AddComponent<AudioSource>();
        source.PlayOneShot(clip);
        // Read after PlayOneShot: had the sound reached the backend at once, it would already be
        // in this count and the thaw would add nothing to it.
        int played = audio.PlayCount;
        host.Runtime.Thaw();
        Assert.False(audio.Paused);
        Assert.Equal(played + 1, audio.PlayCount); // held during the freeze, started at its end
    }
}
