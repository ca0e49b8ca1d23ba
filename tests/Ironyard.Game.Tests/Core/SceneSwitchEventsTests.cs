/*
 * Checks which static events lose their listeners when the game passes through the loading scene.
 * One test subscribes a handler to hand-listed events, the other finds the SavedValue fields by
 * reflection and holds each to its own SceneSwitch setting. Both start on the board through
 * OnTheBoard, ask for a switch with SelectLevel.Load and run two frames. They inspect the events
 * while the loading scene is still showing, before the next scene can subscribe again.
 */
using System.Reflection;
using Ironyard.Game.Services.Ads;
using Ironyard.Game.Core;
using Ironyard.Game.Merge;
using Ironyard.Game.Merge.Shop;
using Ironyard.Game.Rewards.Quests;
using Ironyard.Game.Services.Settings;
using Ironyard.Game.Level;
using Ironyard.Game.Platform;
using Ironyard.Game.Core.Progress;

namespace Ironyard.Game.Tests.Core;

/// <summary>The loading scene drops the listeners of the board's events at every switch and leaves
/// the events whose listeners remove themselves; the saved values stay cached either way.</summary>
public class SceneSwitchEventsTests
{
    /// <summary>
    /// Subscribed is a delegate so that the event is read when the assertion runs, not when the
    /// table is built.
    /// </summary>
    private sealed record Event(string Name, Func<bool> Subscribed, Action Subscribe);

    /// <summary>
    /// The reflection test looks this method up by name as a private static and binds it to each
    /// listener type, so it has to stay parameterless and return nothing.
    /// </summary>
    private static void Handler() { }

    private static Event Of(string name, Func<Delegate?> get, Action subscribe) => new(name, () => get() != null, subscribe);

    // The events whose subscribers belong to the scene being left.
    private static readonly Event[] Cleared =
    [
        Of("CurrencyManager.onChange", () => CurrencyManager.onChange, () => CurrencyManager.onChange += Handler),
        Of("GemsManager.onChange", () => GemsManager.onChange, () => GemsManager.onChange += Handler),
        Of("BuyHome.onChangeDefault", () => BuyHome.onChangeDefault, () => BuyHome.onChangeDefault += Handler),
        Of("BuyHome.onChangeIncome", () => BuyHome.onChangeIncome, () => BuyHome.onChangeIncome += Handler),
        Of("Prop.OnMaxProp", () => Prop.OnMaxProp, () => Prop.OnMaxProp += Handler),
        Of("IncomePS.onGrow", () => IncomePS.onGrow, () => IncomePS.onGrow += Handler),
        Of("Quest.OnTotalKill", () => Quest.OnTotalKill, () => Quest.OnTotalKill += Handler),
        Of("Quest.OnTotalHeadShoot", () => Quest.OnTotalHeadShoot, () => Quest.OnTotalHeadShoot += Handler),
        Of("Quest.OnTotalPlay", () => Quest.OnTotalPlay, () => Quest.OnTotalPlay += Handler),
        Of("Quest.OnTotalGun", () => Quest.OnTotalGun, () => Quest.OnTotalGun += Handler),
        Of("Quest.OnTotalMerge", () => Quest.OnTotalMerge, () => Quest.OnTotalMerge += Handler),
        Of("Quest.OnTotalVideo", () => Quest.OnTotalVideo, () => Quest.OnTotalVideo += Handler),
        Of("BoardLinks.SelectionChanged", () => BoardLinks.SelectionChanged, () => BoardLinks.SelectionChanged += Handler),
    ];

    // Events whose subscribers remove themselves when destroyed.
    private static readonly Event[] Kept =
    [
        Of("SoundSettings.onChange", () => SoundSettings.onChange, () => SoundSettings.onChange += Handler),
        Of("MusicSettings.onChange", () => MusicSettings.onChange, () => MusicSettings.onChange += Handler),
        Of("AdController.onVideoState", () => AdController.onVideoState, () => AdController.onVideoState += Handler),
        Of("DoubleSpeed.onChange", () => DoubleSpeed.onChange, () => DoubleSpeed.onChange += Handler),
    ];

    [Fact]
    public void The_loading_scene_empties_the_board_events_and_keeps_the_others()
    {
        var game = OnTheBoard();
        foreach (var e in Cleared.Concat(Kept)) e.Subscribe();
        // Reading the balance first puts it in the cache. Without that, the later read would pick
        // up the planted 5 whether or not the switch had kept the cache.
        ulong coins = CurrencyManager.Value;
        game.Store.SetString("Currency", "5"); // behind the cache's back: a switch must not re-read it

        SelectLevel.Load(SceneNames.Merge);
        game.Host.RunFrames(2);
        // Still in the loading scene, so an empty event really was cleared and a filled one was
        // not refilled by a new board.
        Assert.Equal(SceneNames.Splash, game.Scene);

        // Collects names instead of asserting inside a loop, so one failure lists all the events
        // that went wrong.
        Assert.Empty(Cleared.Where(e => e.Subscribed()).Select(e => e.Name));
        Assert.Empty(Kept.Where(e => !e.Subscribed()).Select(e => e.Name));
        Assert.Equal(coins, CurrencyManager.Value);
    }

    [Fact]
    public void Every_saved_value_with_an_event_is_cleared_or_kept_as_it_declares()
    {
        // Found by reflection, so a saved value added later is held to what it declares.
        var values = typeof(SavedValue<,>).Assembly.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(SavedValue<,>))
            .ToList();
        var game = OnTheBoard();
        // Listeners is looked up on the field's own closed type, because each SavedValue has its
        // own value and delegate types.
        var listening = values.Select(f => (Field: f, Value: f.GetValue(null)!, Listeners: f.FieldType.GetProperty("Listeners")!)).ToList();
        // Assigning replaces whatever the board had subscribed, so the handler is the one listener
        // left. CreateDelegate is needed because the delegate type differs from field to field.
        foreach (var (field, value, listeners) in listening)
            listeners.SetValue(value, Delegate.CreateDelegate(listeners.PropertyType, typeof(SceneSwitchEventsTests).GetMethod(nameof(Handler), BindingFlags.Static | BindingFlags.NonPublic)!));

        SelectLevel.Load(SceneNames.Merge);
        game.Host.RunFrames(2);

        // Guards against a search that finds little or nothing, which would let the loop below
        // pass without checking anything.
        Assert.True(listening.Count >= 13, $"only {listening.Count} saved values with events found");
        foreach (var (field, value, listeners) in listening)
        {
            var declared = (SceneSwitch)field.FieldType.GetProperty("SceneSwitch")!.GetValue(value)!;
            bool kept = listeners.GetValue(value) != null;
            // Holds in both directions: KeepsListeners must leave the handler in place, and any
            // other setting must leave null.
            Assert.True(kept == (declared == SceneSwitch.KeepsListeners), $"{field.DeclaringType!.Name}.{field.Name} declares {declared} but kept = {kept}");
        }
    }

    /// <summary>
    /// Launches the game and returns it once the board is showing.
    /// </summary>
    private static GameHost OnTheBoard()
    {
        var store = new Ironyard.Game.Platform.MemoryPreferenceStore();
        // Marks the first gun as already given. Without it the launch counts as the very first one
        // and goes to the training level, not the board.
        store.SetInt("GunAdded", 1);
        var game = new GameHost(store).Launch();
        Assert.True(game.RunUntilScene(SceneNames.Merge));
        game.Host.RunFrames(1);
        return game;
    }
}
