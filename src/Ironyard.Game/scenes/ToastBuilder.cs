using System.Numerics;
using Ironyard.Engine;
using Ironyard.Game.UI;
using Ironyard.Game.Services.Toasts;

namespace Ironyard.Game.Scenes;

/// <summary>The toast panel of the board: a dark rounded banner over the upper board (or low, under an open panel), hidden until a message comes.</summary>
public static class ToastBuilder
{
    /// <summary>Builds the toast panel with its centre at <paramref name="height"/> of the screen (0 bottom, 1 top).</summary>
    public static MessageSystem Build(Transform canvas, Runtime runtime, float height = 0.7f)
    {
        var layer = Ui.Stretched("Toasts", canvas);
        var panel = Ui.Element("Toast", layer.Transform, new(0.5f, height), new(0.5f, 0.5f), Vector2.Zero, new(940, 150));
        Ui.Stretched("Shadow", panel.Transform, 0, -10, 0, 10).Panel(Palette.Shadow, 40, takesPointer: false);
        panel.Panel(Color.Hex("#1d2433f2"), 40, takesPointer: false);
        Ui.Stretched("Edge", panel.Transform, 6, 6, 6, 6).Panel(Color.Hex("#ffffff0f"), 34, takesPointer: false);
        Ui.Element("Accent", panel.Transform, new(0f, 0.5f), new(0f, 0.5f), new(22, 0), new(14, 96)).Panel(Palette.Orange, 7, takesPointer: false);
        var text = Ui.Element("ToastText", panel.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(12, 0), new(860, 130))
            .Label("", 50, Palette.Cream, outline: 4f);
        panel.SetActive(false);
        return layer.AddComponent(new MessageSystem { messageUI = panel, messageText = text, usualHeight = height });
    }
}
