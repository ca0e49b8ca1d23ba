/*
 * Fills a render frame directly with draw commands, with no runtime or game objects behind it.
 * Fill clears the frame, sets camera, light and fog, adds the meshes, shadows, tracer and sparks,
 * and ends by calling Hud for the interface. Motion comes from the frame index alone, so the same
 * index gives the same picture. The four meshes are built once per scene object and reused by
 * every Fill call.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using static Ironyard.Bench.Scenes.UiCommands;

namespace Ironyard.Bench.Scenes;

/// <summary>A shooting-range view: 50 flat-shaded meshes in fog with blob shadows, a few effects and a head-up display of about 20 elements.</summary>
public sealed class Lit3dScene
{
    private readonly Mesh ground = Shapes.Box("Ground", new Vector3(60, 0.2f, 90), Rgb(112, 128, 96));
    private readonly Mesh crate = Shapes.Box("Crate", new Vector3(1.2f, 1.2f, 1.2f), Rgb(190, 140, 80));
    private readonly Mesh pillar = Shapes.Cylinder("Barrel", 0.5f, 1.4f, 10, Rgb(200, 70, 60), Rgb(150, 50, 45));
    private readonly Mesh target = Shapes.Box("Target", new Vector3(0.9f, 1.8f, 0.3f), Rgb(90, 110, 200));

    public void Fill(RenderFrame f, int frameIndex)
    {
        // The caller reuses the frame, so the last call's commands must go first or the lists
        // would grow with each call.
        f.Clear();
        f.Has3D = true;
        f.ClearColor = Rgb(170, 190, 210);
        f.Camera = new CameraView
        {
            Position = new Vector3(0, 2.2f, -6),
            Rotation = VectorMath.Euler(12, 0, 0),
            FieldOfView = 60, Near = 0.1f, Far = 120,
        };
        f.Light = Lighting.Default;
        f.Light.FogEnabled = true;
        // Fog and background share a colour, so the ground fades out before its far edge at z =
        // 75, which lies beyond the fog end of 45.
        f.Light.FogColor = f.ClearColor;
        f.Light.FogStart = 12;
        f.Light.FogEnd = 45;

        f.Meshes.Add(new MeshDraw { Mesh = ground, World = Matrix4x4.CreateTranslation(0, -0.1f, 30), Tint = Rgba32.White });
        float spin = frameIndex * 0.02f;
        for (int i = 0; i < 49; i++)
        {
            // The 49 objects form a 7 by 7 grid that, with the ground, makes 50 meshes. For i =
            // 10, row 1 and column 3 give x = 0 and z = 6.5, and 10 % 3 = 1 picks the pillar.
            int row = i / 7, col = i % 7;
            var pos = new Vector3((col - 3) * 3.2f, 0, 2 + row * 4.5f);
            Mesh mesh = (i % 3) switch { 0 => crate, 1 => pillar, _ => target };
            // Half the height of each mesh (1.2, 1.4 and 1.8), used as Y because the shapes are
            // centred on their origin; it stands them on the ground.
            float half = mesh == crate ? 0.6f : mesh == pillar ? 0.7f : 0.9f;
            pos.Y = half;
            // System.Numerics applies the left matrix first, so each mesh turns about its own axis
            // and is then moved. Swapping the two would swing it around the world origin. Adding i
            // sets neighbours one radian apart.
            var world = Matrix4x4.CreateRotationY(spin + i) * Matrix4x4.CreateTranslation(pos);
            f.Meshes.Add(new MeshDraw { Mesh = mesh, World = world, Tint = Rgba32.White });
            // The shadow lies at height 0, which is the ground's top: centre -0.1 plus half of
            // 0.2.
            f.Shadows.Add(new BlobShadowDraw { Position = pos with { Y = 0 }, Radius = 0.9f, Strength = 0.55f });
        }
        // A tracer and a few sparks.
        f.Lines.Add(new LineDraw { From = new Vector3(0.4f, 1.6f, -4), To = new Vector3(-1.5f, 1.0f, 12), Width = 0.05f, ColorFrom = Rgb(255, 240, 180, 0), ColorTo = Rgb(255, 220, 120, 230) });
        // The sparks start at the tracer's end point and spread 0.55 along x, each bobbing by up
        // to 0.2 in its own phase.
        for (int k = 0; k < 12; k++)
            f.Billboards.Add(new BillboardDraw { Position = new Vector3(-1.5f + k * 0.05f, 1.0f + MathF.Sin(k + frameIndex * 0.1f) * 0.2f, 12), Size = new Vector2(0.35f, 0.35f), Tint = Rgb(255, 180, 80, 255), Additive = true });

        Hud(f, frameIndex);
    }

    /// <summary>
    /// The score and the reload ring change with the frame index; the rest is fixed.
    /// </summary>
    private static void Hud(RenderFrame f, int frameIndex)
    {
        f.Panel(new Rect(30, 1760, 1020, 130), Rgb(20, 24, 34, 190), 30);
        f.Label(new Rect(60, 1790, 400, 70), "WAVE 3", 56, Rgb(255, 255, 255), TextAlign.MiddleLeft, outline: 3, outlineColor: Rgb(0, 0, 0));
        f.Label(new Rect(600, 1790, 420, 70), $"{4_210 + frameIndex:N0} pts", 52, Rgb(255, 214, 102), TextAlign.MiddleRight);
        // Health bar.
        f.Panel(new Rect(60, 1680, 600, 50), Rgb(20, 20, 24, 200), 25);
        // The bar is inset by 6 on each side of its 600 by 50 panel. Its 0.72 has to agree with
        // the "72 / 100" text below.
        f.Filled(new Rect(66, 1686, 588, 38), null, Rgb(90, 220, 110), FillKind.Horizontal, 0.72f, 0);
        f.Label(new Rect(60, 1680, 600, 50), "72 / 100", 34, Rgb(255, 255, 255));
        // Crosshair.
        var c = new System.Numerics.Vector2(540, 960);
        // The four bars are 20 long and start 10 from the centre, so the left one spans x 510 to
        // 530 and the middle stays open.
        f.Picture(new Rect(c.X - 30, c.Y - 3, 20, 6), null, Rgb(255, 255, 255, 220));
        f.Picture(new Rect(c.X + 10, c.Y - 3, 20, 6), null, Rgb(255, 255, 255, 220));
        f.Picture(new Rect(c.X - 3, c.Y - 30, 6, 20), null, Rgb(255, 255, 255, 220));
        f.Picture(new Rect(c.X - 3, c.Y + 10, 6, 20), null, Rgb(255, 255, 255, 220));
        // Ammo and reload.
        f.Panel(new Rect(700, 80, 340, 160), Rgb(20, 24, 34, 190), 30);
        f.Label(new Rect(720, 150, 300, 80), "24 / 30", 64, Rgb(255, 255, 255), TextAlign.MiddleRight);
        f.Label(new Rect(720, 95, 300, 50), "AMMO", 32, Rgb(180, 190, 210), TextAlign.MiddleRight);
        f.Panel(new Rect(60, 80, 200, 200), Rgb(20, 24, 34, 190), 100);
        // The ring fills over 120 frames and starts again: frame 30 shows a quarter, frame 120
        // shows none.
        f.Filled(new Rect(75, 95, 170, 170), null, Rgb(255, 170, 40, 230), FillKind.Radial360, (frameIndex % 120) / 120f, 2);
        f.Label(new Rect(60, 80, 200, 200), "R", 80, Rgb(255, 255, 255), outline: 4, outlineColor: Rgb(0, 0, 0));
        f.Panel(new Rect(380, 100, 240, 110), Rgb(230, 70, 60), 55);
        f.Label(new Rect(380, 100, 240, 110), "FIRE", 52, Rgb(255, 255, 255));
    }
}
