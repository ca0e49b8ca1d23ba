/*
 * Builds the hidden rating prompt and ties it to the new-gun reveal that can bring it up. Build
 * lays out the dim, card, stars and buttons under one root, puts a RateUs component on a separate
 * object beside that root, and returns the component, not the panel. Control then reaches RateUs
 * in two ways: ShowNew.onReveal passes an id to Check, and the three buttons call RateNow, Later
 * and Share. The component must exist before either is wired, as both refer to it.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Resources;
using Ironyard.Engine.UI;
using Ironyard.Game.Effects;
using Ironyard.Game.UI;
using Ironyard.Game.Services.Rating;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Merge;

namespace Ironyard.Game.Scenes;

/// <summary>The rating prompt: five stars, the game's name, RATE NOW, LATER and a share button.</summary>
public static class RatePanelBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color CardColour = Color.Hex("#252d3f");

    public static RateUs Build(Transform parent, ResourceStore assets)
    {
        var root = Ui.Stretched("RatePanel", parent);
        // A question to answer: a tap beside the card does nothing (the back key still closes it).
        var dim = Ui.Stretched("RateDim", root.Transform);
        dim.Panel(Color.Hex("#05080dc0"));

        var card = Ui.Element("RateCard", root.Transform, Centre, Centre, new(0, 40), new(840, 860));
        Ui.Stretched("Shadow", card.Transform, 0, -16, 0, 16).Panel(Palette.Shadow, 56, takesPointer: false);
        card.Panel(CardColour, 56);
        Ui.Stretched("Rim", card.Transform, 8, 8, 8, 8).Panel(Color.Hex("#ffffff08"), 48, takesPointer: false);
        // Its own centre is pinned to the card's top edge, so half its height, 65, stands above
        // the card.
        var banner = Ui.Element("Banner", card.Transform, new(0.5f, 1f), Centre, Vector2.Zero, new(600, 130));
        Ui.Stretched("Shadow", banner.Transform, 0, -8, 0, 8).Panel(Palette.Shadow, 40, takesPointer: false);
        banner.Panel(Color.Hex("#2e8a4a"), 40, takesPointer: false);
        Ui.Stretched("RateTitle", banner.Transform).Label("ENJOYING", 70, Color.white, outline: 6f);
        // Starts empty and is handed to RateUs as gameName; this builder never writes the name
        // itself.
        var name = Ui.Element("GameName", card.Transform, new(0.5f, 1f), Centre, new(0, -140), new(760, 100)).Label("", 84, Palette.Gold, outline: 6f);

        var stars = Ui.Element("Stars", card.Transform, new(0.5f, 1f), Centre, new(0, -275), new(760, 140));
        for (int i = 0; i < 5; i++)
        {
            // Star 2 is the middle one, so x runs -280, -140, 0, 140, 280, and 128-wide stars
            // leave gaps of 12. The y offsets -8, 0, 10, 0, -8 bend the row into a shallow arch.
            var star = Ui.Element("Star" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), stars.Transform, Centre, Centre, new((i - 2) * 140, i is 0 or 4 ? -8 : i is 2 ? 10 : 0), new(128, 128));
            Ui.Stretched("Shadow", star.Transform, 0, -6, 0, 6).Picture(RewardPictures.Star(assets), Palette.Shadow, preserveAspect: false);
            star.Picture(RewardPictures.Star(assets), Palette.Gold, preserveAspect: false);
            // The wait grows by 0.12 a star, from 0 to 0.48, so the five do not share one timing.
            star.AddComponent(new HighLight { minSize = 1f, maxSize = 1.1f, speed = 0.5f, wait = i * 0.12f });
        }
        var note = Ui.Element("RateNote", card.Transform, Centre, Centre, new(0, 20), new(740, 110))
            .Label("A rating helps the game grow. It takes a moment.", 40, Palette.Cream, outline: 3f);
        note.Wrap = true;

        var rate = Ui.TextButton("RateNowButton", card.Transform, Centre, new(0, -130), new(540, 140), "RATE NOW", Palette.Green, 62);
        var later = Ui.TextButton("LaterButton", card.Transform, Centre, new(-150, -300), new(300, 110), "LATER", Palette.SteelLight, 48);
        var share = Ui.TextButton("ShareButton", card.Transform, Centre, new(150, -300), new(300, 110), "SHARE", Palette.GemDark, 48);

        // The prompt's owner stays shown while the prompt is hidden: it listens for reveals.
        var owner = GameObject.CreateUi("RateUs", parent);
        var prompt = owner.AddComponent(new RateUs { rateUs = root, gameName = name });
        // The rating knows nothing of the board: it hears of reveals here, until the switch away
        // from the board empties the reveal's event (and never once its prompt is gone).
        ShowNew.onReveal += id =>
        {
            // Each Build adds one such handler to the static event, and the lambda is kept
            // nowhere, so it cannot be taken off singly. The check makes a handler that outlives
            // its prompt do nothing.
            if (prompt.IsAlive) prompt.Check(id);
        };
        // The tap sound is added ahead of the action on each button, and a missing AudioManager
        // only skips the sound.
        foreach (var (button, call) in new (Button, Action)[] { (rate, prompt.RateNow), (later, prompt.Later), (share, prompt.Share) })
        {
            button.GameObject.AddComponent<TapOnClick>();
            button.AddListener(() => AudioManager.me?.Tap());
            button.AddListener(call);
        }
        PanelEntrance.Slide<FromBottom>(root, dim.Transform, card.Transform);
        name.GameObject.AddComponent(new ImageFadeOn { max = 1f, speed = 2f });
        root.SetActive(false);
        return prompt;
    }
}
