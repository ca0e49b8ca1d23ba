using Ironyard.Engine;
using Ironyard.Engine.Platform;
using Ironyard.Engine.Rendering;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;
using RaylibColor = Raylib_cs.Color;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>
/// Draws a frame: black bars, the clear colour inside the canvas area, the 3D view and then the interface.
/// The frame stays open until the window presents it.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly FontAtlas font;
    private readonly TextureCache textures = new();
    private readonly UiRenderer ui;
    private readonly SceneRenderer scene;
    private readonly UiLayerCache layer;
    private readonly UiLayerCache.Reach reach;
    private readonly Action drawWhole;
    private readonly Action<Rect> drawPatch;
    private RenderFrame? keptFrame;
    private CanvasFit keptFit;
    private RenderFrame drawn = new();
    private RenderFrame presented = new();
    private bool anyPresented;

    internal RaylibRenderer(FontAtlas.Pixels fontPixels, bool multisampledWindow)
    {
        layer = new UiLayerCache(multisampledWindow);
        font = new FontAtlas(fontPixels);
        ui = new UiRenderer(font, textures);
        scene = new SceneRenderer(textures);
        reach = ui.Reach;
        drawWhole = DrawWhole;
        drawPatch = DrawPatch;
    }

    /// <summary>The whole interface of the frame being drawn, onto the kept picture.</summary>
    private void DrawWhole()
    {
        Clear(keptFit, keptFrame!.ClearColor);
        ui.Render(keptFrame.Ui, keptFit, keptFrame.ShakeOffset);
    }

    /// <summary>
    /// One changed canvas rectangle of the kept picture, cleared and drawn again. It is grown by two pixels
    /// so edges shaded across a pixel's boundary are redrawn whole.
    /// </summary>
    private void DrawPatch(Rect changed)
    {
        var fit = keptFit;
        PixelRect area = PixelRect.Intersect(fit.CanvasRectToPixels(changed, keptFrame!.ShakeOffset).Grown(2), fit.Viewport);
        if (area.IsEmpty) return;
        var c = keptFrame.ClearColor;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(area.X, area.Y, area.Width, area.Height);
        RaylibApi.ClearBackground(new RaylibColor(c.R, c.G, c.B, (byte)255));
        ui.Render(keptFrame.Ui, fit, keptFrame.ShakeOffset, area);
    }

    /// <summary>True draws the kept interface picture whole every frame instead of only where it changed.</summary>
    public bool DrawInterfaceWhole { get; set; }

    /// <summary>A screenshot is being drawn: what was presented is shown as it was, no atlas arriving meanwhile.</summary>
    private bool redrawing;

    internal bool FrameOpen { get; private set; }

    /// <summary>3D meshes the last drawn frame sent to the GPU, after leaving out what was out of view.</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>The vertices of those meshes.</summary>
    public int VerticesDrawn { get; private set; }

    /// <summary>The 3D view's flat effects (billboards, line quads, blob shadows) in the last drawn frame, after culling.</summary>
    public int QuadsDrawn { get; private set; }

    /// <summary>The 3D view's draw calls in the last drawn frame: one a mesh, one a run of effect quads sharing a texture.</summary>
    public int DrawCalls3D { get; private set; }

    /// <summary>Where the canvas sits in the window right now.</summary>
    public CanvasFit Fit => new(RaylibApi.GetRenderWidth(), RaylibApi.GetRenderHeight());

    public void Render(RenderFrame frame)
    {
        OpenFrame();
        Draw(frame);
        FrameCopy.Copy(frame, drawn);
    }

    private void Draw(RenderFrame frame)
    {
        int width = RaylibApi.GetRenderWidth(), height = RaylibApi.GetRenderHeight();
        var fit = new CanvasFit(width, height);
        Rlgl.DrawRenderBatchActive();
        if ((!redrawing && ui.UploadOutlines()) || DrawInterfaceWhole) layer.Invalidate();

        // An interface alone comes from the kept picture, drawn again only where it changed.
        if (!frame.Has3D)
        {
            MeshesDrawn = VerticesDrawn = QuadsDrawn = DrawCalls3D = 0;
            (keptFrame, keptFit) = (frame, fit);
            bool kept = layer.Use(frame.Ui, new UiLayerCache.Key(width, height, frame.ClearColor, frame.ShakeOffset), reach, drawWhole, drawPatch);
            keptFrame = null;
            if (kept)
            {
                RenderTargets.Restore(width, height);
                return;
            }
        }

        Clear(fit, frame.ClearColor);
        MeshesDrawn = VerticesDrawn = QuadsDrawn = DrawCalls3D = 0;
        if (frame.Has3D)
        {
            scene.Render(frame, fit);
            MeshesDrawn = scene.MeshesDrawn;
            VerticesDrawn = scene.VerticesDrawn;
            QuadsDrawn = scene.QuadsDrawn;
            DrawCalls3D = scene.DrawCalls;
        }
        ui.Render(frame.Ui, fit, frame.ShakeOffset);
        RenderTargets.Restore(width, height);
    }

    public void Upload(Ironyard.Engine.Rendering.Mesh mesh) => scene.Upload(mesh);

    public void Upload(Ironyard.Engine.Rendering.Texture picture) => textures.TryGet(picture, out _);

    /// <summary>Black bars, the clear colour inside the canvas area, and the scissor left on that area.</summary>
    private static void Clear(in CanvasFit fit, Rgba32 c)
    {
        Rlgl.DisableScissorTest();
        RaylibApi.ClearBackground(RaylibColor.Black);
        PixelRect area = fit.Viewport;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(area.X, area.Y, area.Width, area.Height);
        RaylibApi.ClearBackground(new RaylibColor(c.R, c.G, c.B, (byte)255));
    }

    /// <summary>How often the kept interface picture was drawn whole so far.</summary>
    public long UiPictureRedraws => layer.WholeRedraws;

    /// <summary>How often only its changed rectangles were drawn again.</summary>
    public long UiPicturePatches => layer.Patches;

    /// <summary>The share of the canvas the last interface-only frame drew again (0: none, a copy alone; 1: all).</summary>
    public float UiLastDrawnShare => layer.LastDrawnShare;

    /// <summary>Those shares added up over every interface-only frame so far.</summary>
    public double UiDrawnShareSum => layer.DrawnShareSum;

    public float MeasureText(string text, float fontSize) =>
        string.IsNullOrEmpty(text) || fontSize <= 0f ? 0f : TextLayout.MeasureWidest(text, fontSize, font);

    internal void OpenFrame()
    {
        if (FrameOpen) return;
        RaylibApi.BeginDrawing();
        FrameOpen = true;
    }

    /// <summary>Called once the drawn frame is on screen: it becomes the one screenshots show.</summary>
    internal void CloseFrame()
    {
        FrameOpen = false;
        (drawn, presented) = (presented, drawn);
        anyPresented = true;
    }

    /// <summary>
    /// Draws the last presented frame again into the back buffer and hands it to <paramref name="read"/>.
    /// The back buffer's content after a swap is undefined (and the front buffer cannot be read back on every
    /// driver), but the renderer is deterministic, so drawing the kept copy again gives the same picture.
    /// A frame drawn but not yet presented is drawn again afterwards, so presenting it still works.
    /// </summary>
    internal void RedrawPresented(Action read)
    {
        redrawing = true;
        Draw(anyPresented ? presented : new RenderFrame());
        Rlgl.DrawRenderBatchActive();
        read();
        if (FrameOpen) Draw(drawn);
        redrawing = false;
    }

    public void Dispose()
    {
        layer.Dispose();
        scene.Dispose();
        textures.Dispose();
        ui.Dispose();
        font.Dispose();
    }
}
