/*
 * Fills a RenderFrame with the 2D commands of one board screen; rendering and presenting are left
 * to the caller. Positions are in a space 1080 units wide with y growing upwards, and a Rect's Y
 * is its lower edge. The textures are made once per scene, and the frame index alone decides what
 * changes between calls.
 */
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using static Ironyard.Bench.Scenes.UiCommands;

namespace Ironyard.Bench.Scenes;

/// <summary>A merge board like the game's main screen: a header with text and 8 x 8 tiles, each a panel, a picture and a label.</summary>
public sealed class BoardScene
{
    private readonly Texture[] pictures =
    [
        Pictures.Badge("Bench/Red", 220, 70, 60),
        Pictures.Badge("Bench/Blue", 70, 120, 230),
        Pictures.Badge("Bench/Green", 80, 200, 90),
        Pictures.Badge("Bench/Gold", 240, 190, 60),
    ];

    public void Fill(RenderFrame f, int frameIndex)
    {
        f.Clear();
        f.ClearColor = Rgb(28, 32, 44);
        // Header.
        f.Panel(new Rect(30, 1680, 1020, 210), Rgb(44, 52, 72), 36);
        f.Label(new Rect(70, 1780, 600, 90), "IRONYARD", 84, Rgb(255, 214, 102), TextAlign.MiddleLeft, outline: 5, outlineColor: Rgb(60, 30, 10));
        f.Label(new Rect(70, 1700, 600, 70), "Merge guns to earn more", 40, Rgb(200, 208, 226), TextAlign.MiddleLeft);
        f.Panel(new Rect(700, 1735, 320, 100), Rgb(24, 28, 40), 50);
        // Cycles through 12,345 to 12,444, so this text differs from one frame to the next.
        f.Label(new Rect(700, 1735, 320, 100), $"€ {12_345 + frameIndex % 100:N0}", 56, Rgb(255, 255, 255));

        // 8 x 8 tiles.
        const float tile = 124f, gap = 6f, left = (1080f - 8 * tile - 7 * gap) / 2f, top = 1620f;
        // The side margin is (1080 - 992 - 42) / 2 = 23. Row 0 is the top row with its lower edge
        // at 1496, and row 7 ends at 586.
        for (int row = 0; row < 8; row++)
            for (int col = 0; col < 8; col++)
            {
                int i = row * 8 + col;
                var r = new Rect(left + col * (tile + gap), top - (row + 1) * tile - row * gap, tile, tile);
                f.Panel(r, (row + col) % 2 == 0 ? Rgb(58, 66, 90) : Rgb(52, 60, 82), 18);
                var pic = new Rect(r.X + 14, r.Y + 30, tile - 28, tile - 28);
                f.Picture(pic, pictures[i % pictures.Length], Rgba32.White);
                // Levels stay within 1 to 40 and step every 30 frames: tile 6 at frame 0 gives 1 +
                // 42 % 40 = 3.
                f.Label(new Rect(r.X, r.Y + 2, tile, 36), $"Lv {1 + (i * 7 + frameIndex / 30) % 40}", 30, Rgb(240, 240, 250), outline: 2, outlineColor: Rgb(10, 10, 20));
            }

        // Buy button.
        f.Panel(new Rect(240, 260, 600, 150), Rgb(250, 170, 40), 40);
        f.Label(new Rect(240, 260, 600, 150), "BUY  × 1  →", 64, Rgb(60, 30, 0));
        f.Label(new Rect(40, 120, 1000, 100), "Tap a gun, drag it onto its twin • merged guns fire faster", 34, Rgb(170, 180, 200), wrap: true);
    }
}
