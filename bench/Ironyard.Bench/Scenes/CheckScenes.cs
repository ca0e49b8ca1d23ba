/*
 * Builds three fixed test pictures, one per public method, for a person to judge by eye. Each
 * method clears the frame it is given and then adds its commands, so one RenderFrame can be passed
 * through them in any order. They take no frame index and give the same picture on every call. The
 * meshes and textures are created once with the object and shared by the draws.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using static Ironyard.Bench.Scenes.UiCommands;

namespace Ironyard.Bench.Scenes;

/// <summary>Scenes for looking at, not timing: handedness, text at many sizes, fills and clips.</summary>
public sealed class CheckScenes
{
    /// <summary>
    /// White, so that the Tint of each draw sets the colour and one mesh serves all four cubes.
    /// </summary>
    private readonly Mesh cube = Shapes.Box("Cube", Vector3.One, Rgba32.White);
    private readonly Mesh floor = Shapes.Box("Floor", new Vector3(20, 0.1f, 20), Rgb(150, 150, 150));
    private readonly Texture badge = Pictures.Badge("Check/Badge", 230, 120, 60);
    private readonly Texture frame = Pictures.Frame("Check/Frame");

    /// <summary>Camera at the origin looking down +z: red cube at +x (right), green at +y (up), blue straight ahead, yellow at -x.</summary>
    public void Handedness(RenderFrame f)
    {
        f.Clear();
        f.Has3D = true;
        f.ClearColor = Rgb(40, 44, 52);
        f.Camera = new CameraView { Position = Vector3.Zero, Rotation = Quaternion.Identity, FieldOfView = 60, Near = 0.1f, Far = 100 };
        f.Light = Lighting.Default;
        // Rotation comes first in the product, so each cube turns about its own centre and then
        // moves. Swapped, the cube meant for x 2, z 6 would swing round the origin to about x 4.6,
        // z 4.3.
        void Cube(Vector3 p, Rgba32 c) => f.Meshes.Add(new MeshDraw { Mesh = cube, World = Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(p), Tint = c });
        Cube(new Vector3(2, 0, 6), Rgb(230, 60, 60));
        Cube(new Vector3(0, 2.5f, 6), Rgb(60, 220, 80));
        Cube(new Vector3(0, 0, 6), Rgb(70, 110, 240));
        Cube(new Vector3(-2, 0, 6), Rgb(240, 220, 60));
        f.Meshes.Add(new MeshDraw { Mesh = floor, World = Matrix4x4.CreateTranslation(0, -1.5f, 8), Tint = Rgba32.White });
        // Three shadows serve four cubes, because the green and blue ones share x = 0. Their
        // height of -1.45 is the floor's -1.5 plus half its thickness of 0.1.
        foreach (var x in (ReadOnlySpan<float>)[-2f, 0f, 2f])
            f.Shadows.Add(new BlobShadowDraw { Position = new Vector3(x, -1.45f, 6), Radius = 0.8f, Strength = 0.6f });
        f.Billboards.Add(new BillboardDraw { Position = new Vector3(0, 1.2f, 6), Size = new Vector2(0.8f, 0.8f), Tint = Rgb(255, 200, 120), Additive = true });
        // Runs from z 5 to z 7 and so crosses the cubes' depth of 6 at x = 0, in the gap between
        // the blue and green cubes; its left end is nearer than they are and its right end
        // farther.
        f.Lines.Add(new LineDraw { From = new Vector3(-3, 1.6f, 5), To = new Vector3(3, 1.6f, 7), Width = 0.06f, ColorFrom = Rgb(255, 255, 255), ColorTo = Rgb(255, 80, 80) });
        f.Label(new Rect(0, 1780, 1080, 100), "red right, green up, blue ahead", 48, Rgb(255, 255, 255));
    }

    public void Text(RenderFrame f)
    {
        f.Clear();
        f.ClearColor = Rgb(30, 34, 46);
        float y = 1880;
        foreach (float size in (ReadOnlySpan<float>)[24, 32, 48, 64, 96, 140])
        {
            // Y is the lower edge of the box, so the step down comes before the draw: size 24
            // moves y from 1880 to 1850. After size 140 it stands at 1375.
            y -= size * 1.25f;
            f.Label(new Rect(40, y, 1000, size), $"Ironyard {size}: Lv 12 × 3 • → €", size, Rgb(240, 240, 250), TextAlign.MiddleLeft);
        }
        y -= 150;
        f.Label(new Rect(40, y, 1000, 130), "OUTLINED 110", 110, Rgb(255, 214, 102), TextAlign.MiddleCenter, outline: 8, outlineColor: Rgb(90, 30, 0));
        // The nine alignments in one box.
        var box = new Rect(90, 540, 900, 520);
        f.Panel(box, Rgb(60, 70, 96), 24);
        // The loop casts the index to TextAlign, so this order has to match the enum's values 0 to
        // 8, or a label would name a different position from the one it is drawn at.
        string[] names = ["UL", "UC", "UR", "ML", "MC", "MR", "LL", "LC", "LR"];
        for (int a = 0; a < 9; a++) f.Label(box, names[a], 56, Rgb(255, 255, 255), (TextAlign)a);
        // Word wrap in a narrow box.
        var wrapBox = new Rect(90, 60, 560, 440);
        f.Panel(wrapBox, Rgb(46, 54, 74), 16);
        f.Label(wrapBox, "Word wrap keeps long sentences inside their box; a verylongwordthatcannotfit splits.", 44, Rgb(230, 230, 240), TextAlign.UpperLeft, wrap: true);
        f.Label(new Rect(700, 150, 300, 300), "Tilted", 64, Rgb(120, 220, 255), rotation: 30, outline: 3, outlineColor: Rgb(0, 0, 0));
    }

    public void Fills(RenderFrame f)
    {
        f.Clear();
        f.ClearColor = Rgb(30, 34, 46);
        f.Label(new Rect(0, 1800, 1080, 80), "fills, slices, clips, rotation", 52, Rgb(255, 255, 255));
        for (int i = 0; i < 4; i++)
        {
            float x = 60 + i * 250;
            // A plain backing square, so the part that the radial fill leaves out can be seen.
            f.Picture(new Rect(x, 1500, 220, 220), null, Rgb(60, 60, 70));
            // The four squares cover 0.125, 0.375, 0.625 and 0.875, each with a different origin,
            // and the direction alternates.
            f.Filled(new Rect(x, 1500, 220, 220), badge, Rgba32.White, FillKind.Radial360, 0.125f + i * 0.25f, i, clockwise: i % 2 == 0);
            f.Label(new Rect(x, 1450, 220, 40), $"radial {0.125f + i * 0.25f:0.###} o{i}", 30, Rgb(200, 200, 210));
        }
        f.Filled(new Rect(60, 1300, 960, 60), null, Rgb(90, 220, 110), FillKind.Horizontal, 0.6f, 0);
        f.Filled(new Rect(60, 1220, 960, 60), null, Rgb(220, 90, 90), FillKind.Horizontal, 0.3f, 1);
        f.Filled(new Rect(60, 900, 120, 280), badge, Rgba32.White, FillKind.Vertical, 0.5f, 0);
        f.Filled(new Rect(220, 900, 120, 280), badge, Rgba32.White, FillKind.Vertical, 0.5f, 1);
        f.Sliced(new Rect(400, 900, 600, 280), frame, Rgba32.White);
        // The same frame texture in a box of only 20 x 20, to show how slicing copes with very
        // little room.
        f.Sliced(new Rect(400, 820, 20, 20), frame, Rgba32.White);
        f.Picture(new Rect(100, 500, 300, 300), badge, Rgba32.White, rotation: 30);
        f.Picture(new Rect(450, 500, 300, 300), badge, Rgb(255, 255, 255, 120));
        // Nested clips: the second clip is the overlap of both, so only the middle square shows.
        f.PushClip(new Rect(780, 500, 200, 300));
        // The overlap is x 780 to 980 and y 600 to 700, so of the 400 x 400 picture below only
        // that 200 x 100 part may show.
        f.PushClip(new Rect(700, 600, 400, 100));
        f.Picture(new Rect(700, 450, 400, 400), null, Rgb(250, 170, 40));
        f.PopClip();
        // Lies inside the outer clip but outside the inner one, so it appears only if PopClip
        // brought the outer clip back.
        f.Picture(new Rect(780, 500, 40, 40), null, Rgb(80, 200, 255));
        // Each push needs its pop: the panels below lie outside the outer clip and would vanish if
        // it stayed active.
        f.PopClip();
        // A radius of 150 is half the height of 300, the largest that fits, which rounds the ends
        // into half circles.
        f.Panel(new Rect(100, 100, 880, 300), Rgb(250, 170, 40), 150);
        f.Panel(new Rect(150, 150, 200, 200), Rgb(40, 40, 60), 20);
        // The pivot is the rectangle's own centre, 500 + 300 / 2 and 150 + 200 / 2, so it tilts in
        // place.
        f.Ui.Add(new UiDraw { Kind = UiDrawKind.RoundedRect, Rect = new Rect(500, 150, 300, 200), Pivot = new Vector2(650, 250), RotationDegrees = -15, Color = Rgb(40, 40, 60), CornerRadius = 40 });
    }
}
