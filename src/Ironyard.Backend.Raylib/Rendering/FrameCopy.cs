using Ironyard.Engine.Rendering;

namespace Ironyard.Backend.Raylib.Rendering;

/// <summary>Copies a frame's values and draw lists (the items are plain values; pictures and meshes are shared, not copied).</summary>
internal static class FrameCopy
{
    public static void Copy(RenderFrame from, RenderFrame to)
    {
        to.Clear();
        to.ClearColor = from.ClearColor;
        to.Has3D = from.Has3D;
        to.Camera = from.Camera;
        to.Light = from.Light;
        to.ShakeOffset = from.ShakeOffset;
        to.Meshes.AddRange(from.Meshes);
        to.Billboards.AddRange(from.Billboards);
        to.Lines.AddRange(from.Lines);
        to.Shadows.AddRange(from.Shadows);
        to.Ui.AddRange(from.Ui);
    }
}
