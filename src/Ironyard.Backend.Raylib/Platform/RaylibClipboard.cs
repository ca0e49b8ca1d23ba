using Ironyard.Engine.Platform;
using RaylibApi = Raylib_cs.Raylib;

namespace Ironyard.Backend.Raylib.Platform;

/// <summary>The desktop's clipboard through the window system (call on the main thread).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RaylibApi.GetClipboardText_() ?? "";

    public void SetText(string text) => RaylibApi.SetClipboardText(text ?? "");
}
