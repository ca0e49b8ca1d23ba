/*
 * Builds the panel that asks whether to quit the game and returns it hidden, so the caller decides
 * when it shows. Build is a single pass: a full-screen dim, a card over it with banner and note,
 * then the two buttons. No answer is kept here. Each one goes straight to the HomeSceneManager
 * passed in: Quit from one button, CancelQuit from the other and from the dim.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.UI;
using Ironyard.Game.Services.Home;
using Ironyard.Game.Services.Audio;
using Ironyard.Game.Effects;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The question the back key asks on a bare board: a card over the dimmed screen with QUIT and STAY.
/// A tap beside the card is a no, as the back key is.
/// </summary>
public static class QuitPanelBuilder
{
    private static readonly Color CardColour = Color.Hex("#252d3f");

    public static GameObject Build(Transform parent, HomeSceneManager home)
    {
        var root = Ui.Stretched("QuitPanel", parent);
        var dim = Ui.Stretched("QuitDim", root.Transform);
        dim.Panel(Color.Hex("#05080dc0"));
        // A pressed scale of 1 keeps the dim at full size under a finger; a smaller one would bare
        // the screen's edges.
        dim.AddComponent(new Button { PressedScale = 1f }).AddListener(home.CancelQuit);

        var card = Ui.Element("QuitCard", root.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 40), new(820, 620));
        // The opposite insets, -16 and 16, shift the shadow by 16 without resizing it.
        Ui.Stretched("Shadow", card.Transform, 0, -16, 0, 16).Panel(Palette.Shadow, 56, takesPointer: false);
        card.Panel(CardColour, 56);
        // Inset by 8, so its corner radius is the card's 56 less 8, and the two curves stay
        // parallel.
        Ui.Stretched("Rim", card.Transform, 8, 8, 8, 8).Panel(Color.Hex("#ffffff08"), 48, takesPointer: false);

        var banner = Ui.Element("Banner", card.Transform, new(0.5f, 1f), new(0.5f, 0.5f), Vector2.Zero, new(560, 130));
        Ui.Stretched("Shadow", banner.Transform, 0, -8, 0, 8).Panel(Palette.Shadow, 40, takesPointer: false);
        banner.Panel(Palette.Red, 40, takesPointer: false);
        Ui.Element("Gloss", banner.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -8), new(530, 48)).Panel(Color.Hex("#ffffff26"), 24, takesPointer: false);
        Ui.Stretched("QuitTitle", banner.Transform).Label("QUIT GAME?", 72, Color.white, outline: 6f);

        var note = Ui.Element("QuitNote", card.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 90), new(720, 130))
            .Label("Your guns and coins are saved.", 44, Palette.Cream, outline: 3f);
        note.Wrap = true;

        // The two buttons' positions lie 360 apart and each is 320 wide, which leaves 40 between
        // them.
        var quit = Ui.TextButton("QuitButton", card.Transform, new(0.5f, 0.5f), new(-180, -150), new(320, 130), "QUIT", Palette.Red, 58);
        quit.GameObject.AddComponent<TapOnClick>();
        quit.AddListener(() => AudioManager.me?.Tap());
        quit.AddListener(home.Quit);
        var stay = Ui.TextButton("StayButton", card.Transform, new(0.5f, 0.5f), new(180, -150), new(320, 130), "STAY", Palette.Green, 58);
        stay.GameObject.AddComponent<TapOnClick>();
        stay.AddListener(() => AudioManager.me?.Tap());
        stay.AddListener(home.CancelQuit);

        root.SetActive(false);
        return root;
    }
}
