using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Platform;
using Ironyard.Engine.UI;
using Ironyard.Game.Merge;
using Ironyard.Game.Scenes;
using Ironyard.Game.Services.Tuning;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Core;

using Ironyard.Game.Tests.Effects;

namespace Ironyard.Game.Tests.Merge;

/// <summary>
/// The new-gun reveal after a merge to a new best, the selected gun that follows it, and the showcase,
/// all driven by drags and taps on the board.
/// </summary>
public class RevealTests
{
    private static Board TwinsOf(int level, Action<Ironyard.Game.Platform.MemoryPreferenceStore>? seed = null) =>
        Board.Open(new Dictionary<int, int> { [0] = level, [1] = level, [6] = 2 }, maxProp: level, seed: seed);

    private static string? Label(Board b, string name) => b.Game.Runtime.Find(name)?.GetComponent<Text>()?.Value;

    private static bool Shown(GameObject? panel) => HomeSceneManager.IsShown(panel);

    [Fact]
    public void A_merge_to_a_new_best_reveals_the_new_gun_hidden_on_the_board_until_OK_and_selects_it()
    {
        var b = TwinsOf(7);
        var home = HomeSceneManager.me!;
        var revealed = new List<int>();
        ShowNew.onReveal += revealed.Add;
        Assert.Equal("LV. 7", Label(b, "SelectedLevel"));

        b.Drag(0, 1);
        b.Host.Step(0.25f);
        var show = ShowNew.me!;
        Assert.True(Shown(home.merge), "the reveal opens");
        Assert.Same(home.merge, home.Top);
        // Two copies of the old gun fly out from the merge spot; the new one waits unseen.
        Assert.Same(GunDiscription.MyImage(7), show.left!.Picture);
        Assert.Same(GunDiscription.MyImage(7), show.right!.Picture);
        Assert.Same(GunDiscription.MyImage(8), show.center!.Picture);
        Assert.False(show.center.GameObject.ActiveSelf);
        Assert.False(show.discription!.ActiveSelf);
        var piece = b.Slot(1).iHave!;
        Assert.Equal(Vector3.Zero, piece.Transform.LocalScale);
        Assert.True(Vector3.Distance(show.left.Transform.Position, show.right.Transform.Position) > 200f, "the copies are apart");

        // After half a second out and half a second back the new gun stands there with its card.
        b.Host.Step(1.05f);
        Assert.Equal(0, show.state);
        Assert.True(show.center.GameObject.ActiveSelf && show.discription.ActiveSelf && show.shine!.ActiveSelf);
        Assert.False(show.left.GameObject.ActiveSelf || show.right.GameObject.ActiveSelf);
        Assert.Equal("LV. 8", Label(b, "RevealLevel"));
        Assert.Equal(GunDiscription.Data(8).displayName.ToUpperInvariant(), Label(b, "RevealName"));
        Assert.Equal(GunStats.Damage(8), show.dmg!.FillAmount);
        Assert.Equal(Math.Clamp(GunDiscription.Data(8).capacity / 80f, 0f, 1f), show.cpt!.FillAmount);
        Assert.Equal(GunDiscription.Data(8).fireRate / 2090f, show.frt!.FillAmount, 5);

        // The new best is the selected gun at once, shown on the selection slot.
        Assert.Equal(8, b.Store.GetInt("SelectedGun"));
        Assert.Equal("LV. 8", Label(b, "SelectedLevel"));
        Assert.Empty(revealed);

        b.Host.Pointer.Tap("RevealOk");
        b.Host.Step(0.5f);
        Assert.False(Shown(home.merge));
        Assert.Equal(Vector3.One, piece.Transform.LocalScale);
        Assert.Equal(new[] { 8 }, revealed);
        Assert.Equal(8, b.State(1));
    }

    [Fact]
    public void The_back_key_confirms_the_reveal_and_a_plain_merge_opens_none()
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 3, [1] = 3, [2] = 2, [3] = 2 }, maxProp: 3);
        int revealed = 0;
        ShowNew.onReveal += _ => revealed++;
        b.Drag(2, 3); // 2 + 2 = 3: not a new best
        b.Host.Step(0.5f);
        Assert.False(Shown(HomeSceneManager.me!.merge));
        Assert.False(b.Store.HasKey("SelectedGun"), "a merge below the best chooses nothing");

        b.Drag(0, 1);
        b.Host.Step(0.3f); // still flying: the back key does not wait for the card
        b.Host.Pointer.PressKey(Key.Escape);
        b.Host.Step(0.6f);
        Assert.False(Shown(HomeSceneManager.me!.merge));
        Assert.False(Shown(HomeSceneManager.me!.exit_), "the press answered the reveal, it did not ask to quit");
        Assert.Equal(Vector3.One, b.Slot(1).iHave!.Transform.LocalScale);
        Assert.Equal(1, revealed);
    }

    private static List<ShowcaseItem> OpenShowcase(Board b)
    {
        b.Host.Pointer.Tap("SelectSlot");
        b.Host.Step(0.3f);
        Assert.True(Shown(HomeSceneManager.me!.showcase), "a tap on the selection slot opens the showcase");
        return b.All<ShowcaseItem>().OrderBy(c => c.id).ToList();
    }

    [Fact]
    public void The_showcase_has_every_gun_locked_above_the_best_level_and_marks_the_selected_one_in_view()
    {
        var b = TwinsOf(30);
        var cards = OpenShowcase(b);
        Assert.Equal(Enumerable.Range(1, GunDiscription.TopLevel), cards.Select(c => c.id));
        Assert.All(cards, c => Assert.Equal(c.id > 30, c.lockGroup!.ActiveSelf));
        Assert.All(cards, c => Assert.Equal(c.id <= 30, c.unlockGroup!.ActiveSelf));
        Assert.Equal(Color.white, cards[29].myImage!.Color);
        Assert.NotEqual(Color.white, cards[30].myImage!.Color);
        Assert.Equal("LV. 12", cards[11].lvl!.Value);

        // Only the selected card is marked, and the list has moved it into the viewport.
        Assert.Same(cards[29], ShowcaseItem.selected);
        Assert.Equal(new[] { 30 }, cards.Where(c => c.uiSelect!.ActiveSelf).Select(c => c.id));
        var view = ((RectTransform)b.Game.Runtime.Find("ShowcaseView")!.Transform).CanvasRect;
        var card = ((RectTransform)cards[29].Transform).CanvasRect;
        Assert.True(card.Y >= view.Y - 0.5f && card.YMax <= view.YMax + 0.5f, $"card {card} inside {view}");
        // Opening the list chose nothing by itself.
        Assert.False(b.Store.HasKey("SelectedGun"));
    }

    [Fact]
    public void A_showcase_choice_is_taken_into_the_levels_until_the_next_new_best()
    {
        var b = TwinsOf(7);
        var cards = OpenShowcase(b);
        var third = cards[2];
        var list = b.Game.Runtime.Find("ShowcaseView")!.GetComponent<ScrollList>()!;
        list.ScrollTo(0);
        b.Host.RunFrames(1);
        b.Host.Pointer.Tap(((RectTransform)third.uiChange!.Transform).CanvasRect.Center);
        b.Host.Step(0.3f);
        Assert.Equal(3, b.Store.GetInt("SelectedGun"));
        Assert.Same(third, ShowcaseItem.selected);
        Assert.True(third.uiSelect!.ActiveSelf && !cards[6].uiSelect!.ActiveSelf, "the mark moved to the chosen card");
        Assert.Equal("LV. 3", Label(b, "SelectedLevel"));
        Assert.Equal(3, SelectNewGun.SelectedGun());

        b.Host.Pointer.PressKey(Key.Escape);
        b.Host.Step(0.3f);
        Assert.False(Shown(HomeSceneManager.me!.showcase));
        b.Drag(0, 1);
        b.Host.Step(1.2f);
        Assert.Equal(8, b.Store.GetInt("SelectedGun"));
        Assert.Equal("LV. 8", Label(b, "SelectedLevel"));
    }

    [Fact]
    public void With_every_gun_unlocked_by_the_tuning_every_card_can_be_chosen()
    {
        var b = TwinsOf(2);
        GameSettings.me.isUnlocked = true;
        var cards = OpenShowcase(b);
        Assert.All(cards, c => Assert.True(c.unlockGroup!.ActiveSelf && !c.lockGroup!.ActiveSelf, $"card {c.id}"));
        // A gun far above the best one is chosen, and is the one the selection slot and the level take.
        b.Game.Runtime.Find("ShowcaseView")!.GetComponent<ScrollList>()!.ScrollTo(39 * ShowcasePanelBuilder.CardHeight);
        b.Host.RunFrames(1);
        b.Host.Pointer.Tap(((RectTransform)cards[39].uiChange!.Transform).CanvasRect.Center);
        b.Host.Step(0.3f);
        Assert.Equal(40, SelectNewGun.SelectedGun());
        Assert.Equal("LV. 40", Label(b, "SelectedLevel"));
    }

    [Fact]
    public void After_a_level_and_back_the_reveal_and_the_showcase_work_on_the_new_board()
    {
        var b = Board.Open(new Dictionary<int, int> { [0] = 5, [1] = 5, [2] = 6, [4] = 6 }, maxProp: 5,
            seed: s =>
            {
                s.SetInt("CompletedLevels", 1);
                s.SetInt("continue", 2); // past the guided first levels: the loadout waits with its BACK
            });
        OpenShowcase(b);
        var firstCard = ShowcaseItem.selected!;
        b.Host.Pointer.PressKey(Key.Escape);
        b.Host.Step(0.3f);
        var firstReveal = ShowNew.me!;

        // Merge → level → Merge, the way the player goes: PLAY, then the loadout's BACK.
        b.Host.Pointer.Tap("PlayButton");
        Assert.True(b.Game.Host.RunUntil(() => b.Game.Scene.StartsWith("Map", StringComparison.Ordinal), 10f), "a level opens");
        Assert.True(b.Game.Host.RunUntil(() => b.Game.Runtime.Find("BackButton") != null, 5f));
        b.Host.Pointer.Tap("BackButton");
        // The way home may show an advertisement first; the player closes it when it lets them.
        Assert.True(b.Game.Host.RunUntil(() =>
        {
            if (b.Game.Runtime.Find("AdClose") != null) b.Host.Pointer.Tap("AdClose");
            return b.Game.Scene == SceneNames.Merge;
        }, 15f), "back on the board");
        b.Host.RunFrames(2);

        Assert.False(firstCard.IsAlive);
        Assert.Null(ShowcaseItem.selected);
        Assert.False(firstReveal.IsAlive);
        Assert.NotNull(ShowNew.me);
        Assert.NotSame(firstReveal, ShowNew.me);

        b.Drag(2, 4); // 6 + 6 = 7: a new best on the new board
        b.Host.Step(1.1f);
        Assert.True(Shown(HomeSceneManager.me!.merge), "the reveal opens on the board built again");
        Assert.Equal("LV. 7", Label(b, "RevealLevel"));
        b.Host.Pointer.Tap("RevealOk");
        b.Host.Step(0.3f);
        b.Host.Settle(); // the rating question, if it comes, slides in first
        if (Shown(HomeSceneManager.me!.rateUs))
        {
            b.Host.Pointer.Tap("LaterButton");
            b.Host.Step(0.3f);
            b.Host.Settle();
        }
        Assert.Equal("LV. 7", Label(b, "SelectedLevel"));
        var cards = OpenShowcase(b);
        Assert.Same(cards[6], ShowcaseItem.selected);
        Assert.Single(cards, c => c.uiSelect!.ActiveSelf);
    }
}
