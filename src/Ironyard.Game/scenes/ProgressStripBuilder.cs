/*
 * Lays out the strip below the header and creates the components that drive it. Build makes the
 * background, then ExperienceBar and EnergyMeter each fill one side, placing their elements from
 * the strip's left and right edges. The XP component is returned because the level-up dialog is
 * attached to it later, by ProgressPanelsBuilder.LevelUp; the energy components need no further
 * wiring and are not returned. The experience sparks go on a separate canvas, which is added to
 * the runtime here.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Core.Progress;
using Ironyard.Game.UI;
using Ironyard.Game.Merge;

namespace Ironyard.Game.Scenes;

/// <summary>
/// The strip under the header: the player's level star and experience bar on the left, the energy
/// meter on the right. Its own canvas above the board carries the experience sparks.
/// </summary>
public static class ProgressStripBuilder
{
    /// <summary>The strip's height; the info row and the board sit this much lower.</summary>
    public const float Height = 66f;

    /// <summary>Top of the strip: the header's height.</summary>
    public const float Top = 190f;

    /// <summary>
    /// Shared by both bars, so that the unfilled parts of experience and energy look alike.
    /// </summary>
    private static readonly Color Track = Color.Hex("#0b0f17cc");
    private static readonly Color XpColour = Color.Hex("#8be04e");
    private static readonly Color EnergyColour = Color.Hex("#ffd84a");

    public static XP Build(Transform canvas, Runtime runtime)
    {
        var assets = runtime.Assets;
        // Anchored and pivoted at the top, so it covers 190 to 256 below the canvas top. Other
        // builders place their elements from Height, so a change there moves them as well.
        var strip = Ui.Element("ProgressStrip", canvas, new(0.5f, 1f), new(0.5f, 1f), new(0, -Top), new(1080, Height));
        strip.Panel(Color.Hex("#0d111966"), 0, takesPointer: false);

        var xp = ExperienceBar(strip.Transform, runtime);
        EnergyMeter(strip.Transform, assets);
        return xp;
    }

    private static XP ExperienceBar(Transform strip, Runtime runtime)
    {
        var assets = runtime.Assets;
        // The bar begins at 118, exactly where the star's box ends (centre 70 plus half of 96),
        // and ends at 588. The energy bolt's box begins at 618, so widening the bar by more than
        // 30 would run into it.
        const float barLeft = 118, barWidth = 470, barHeight = 36;
        var track = Ui.Element("XpTrack", strip, new(0f, 0.5f), new(0f, 0.5f), new(barLeft, 0), new(barWidth, barHeight));
        track.Panel(Track, barHeight / 2, takesPointer: false);
        // An inset of 4 leaves a fill 28 high, and the radius below, (36 - 8) / 2 = 14, is half of
        // that, which rounds its ends fully.
        var fillGo = Ui.Stretched("XpFill", track.Transform, 4, 4, 4, 4);
        var fill = fillGo.Picture(null, XpColour, preserveAspect: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillKind.Horizontal;
        fill.FillAmount = 0f;
        fill.CornerRadius = (barHeight - 8) / 2;
        Ui.Element("XpGloss", track.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -5), new(barWidth - 24, 7)).Panel(Color.Hex("#ffffff22"), 3, takesPointer: false);

        // Two points without size at the ends of the fill, 4 in from each end of the track and so
        // 462 apart. They have to match the inset of the fill, or positions taken between them
        // would drift from its visible edge.
        var left = Ui.Element("XpLeft", track.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(4, 0), Vector2.Zero).Rect();
        var right = Ui.Element("XpRight", track.Transform, new(1f, 0.5f), new(0.5f, 0.5f), new(-4, 0), Vector2.Zero).Rect();
        // Starts on the same point as the left mark, which agrees with a fill amount of 0.
        var target = Ui.Element("XpEnd", track.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(4, 0), new(40, 40));
        target.Picture(ProgressIcons.Spark(assets), Color.Hex("#e9ffd0cc"));

        // The star sits over the bar's left end, so the bar reads as growing out of the level.
        var star = Ui.Element("XpStar", strip, new(0f, 0.5f), new(0.5f, 0.5f), new(70, 0), new(96, 96));
        Ui.Element("Shadow", star.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -5), new(96, 96)).Picture(ProgressIcons.Star(assets), Palette.Shadow);
        star.Picture(ProgressIcons.Star(assets), Palette.GoldDark);
        Ui.Element("Face", star.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 2), new(78, 78)).Picture(ProgressIcons.Star(assets), Palette.Gold);
        var level = Ui.Element("XpLevel", star.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -2), new(90, 60));
        // Dark ink on the gold star, as on the coin: white on gold does not read.
        var txt = level.Label("1", 36, Palette.Ink);

        // The sparks fly over the board and under every panel.
        var flight = Canvas.Create("XpFlight", sortOrder: 6);
        var sparks = new List<GameObject>();
        // Eight sparks of falling size, from 72 down to 44, made once and kept hidden for XP to
        // use. They are anchored to the canvas's lower left corner, so their positions count from
        // there and not from the bar.
        for (int i = 0; i < 8; i++)
        {
            var p = Ui.Element("XpSpark", flight.Transform, new(0f, 0f), new(0.5f, 0.5f), Vector2.Zero, new(72 - i * 4, 72 - i * 4));
            p.Picture(ProgressIcons.Spark(assets), Color.Hex("#c8ff8a"));
            p.SetActive(false);
            sparks.Add(p);
        }
        // The spark canvas is not a child of the main one, so it has to be handed to the runtime
        // separately.
        runtime.Add(flight);

        return track.AddComponent(new XP
        {
            board = BoardFigureSource.Board,
            fill = fill, left = left, right = right, target = target.Rect(), txt = txt, allParticle = sparks,
        });
    }

    private static void EnergyMeter(Transform strip, Engine.Resources.ResourceStore assets)
    {
        // Both sizes also set the fill and the cell marks. The inside is 300 - 8 = 292 wide, so
        // with a Max of 5 the marks fall at 62.4, 120.8, 179.2 and 237.6. The loop starts at 1
        // because the bar's ends need no mark.
        const float barWidth = 300, barHeight = 40;
        var bolt = Ui.Element("EnergyBolt", strip, new(1f, 0.5f), new(0.5f, 0.5f), new(-430, 0), new(64, 64));
        Ui.Element("Shadow", bolt.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -4), new(64, 64)).Picture(ProgressIcons.Bolt(assets), Palette.Shadow);
        bolt.Picture(ProgressIcons.Bolt(assets), EnergyColour);
        var number = Ui.Element("EnergyText", strip, new(1f, 0.5f), new(0.5f, 0.5f), new(-375, 0), new(56, 56));
        number.Label("5", 42, Color.white, outline: 4f);
        number.AddComponent(new EnergyManager { Animate = true });

        var track = Ui.Element("EnergyTrack", strip, new(1f, 0.5f), new(1f, 0.5f), new(-30, 0), new(barWidth, barHeight));
        track.Panel(Track, barHeight / 2, takesPointer: false);
        // Anchored and pivoted on its left edge, so a change of width moves only the right end.
        // EnergyFill below receives this rectangle together with the timer text.
        var bar = Ui.Element("EnergyBar", track.Transform, new(0f, 0.5f), new(0f, 0.5f), new(4, 0), new(barWidth - 8, barHeight - 8));
        bar.Panel(EnergyColour, (barHeight - 8) / 2, takesPointer: false);
        // Five cells: thin dark marks between the points.
        for (int i = 1; i < EnergyManager.Max; i++)
            Ui.Element("Cell", track.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(4 + (barWidth - 8) * i / EnergyManager.Max, 0), new(4, barHeight - 8))
                .Panel(Color.Hex("#0b0f1799"), 0, takesPointer: false);
        // Added after the bar and the cell marks, so it comes last among the track's children and
        // the marks do not cross the text.
        var label = Ui.Stretched("EnergyTimer", track.Transform);
        var timer = label.Label("", 30, Color.white, outline: 4f);
        bar.AddComponent(new EnergyFill { r = bar.Rect(), timer = timer });
    }
}
