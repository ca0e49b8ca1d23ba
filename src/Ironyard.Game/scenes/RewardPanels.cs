using Ironyard.Engine;
using Ironyard.Game.Merge;
using Ironyard.Game.UI;
using Ironyard.Game.Services.Home;

namespace Ironyard.Game.Scenes;

/// <summary>The board's reward panels (the new-gun reveal, the showcase, the gem offer, the rating
/// prompt), built onto the panel canvas and handed to the screen's panel stack.</summary>
public static class RewardPanels
{
    public static void AddTo(HomeSceneManager home, Transform canvas, Transform panels, Runtime runtime)
    {
        var assets = runtime.Assets;
        var reveal = RevealPanelBuilder.Build(panels, assets);
        home.merge = reveal.GameObject;
        home.confirmReveal = reveal.Ok;
        BoardLinks.RevealNewBest = (level, position, piece) => ShowNew.me?.Show(level, position, piece);

        home.showcase = ShowcasePanelBuilder.Build(panels, assets);
        var slot = canvas.FindDeep("SelectSlot");
        if (slot != null)
        {
            var open = slot.GameObject.AddComponent(new Engine.UI.Button { PressedScale = 1f });
            open.AddListener(() => HomeSceneManager.me?.Open(HomeSceneManager.me.showcase));
            ListBadge(slot);
        }

        home.buyGems = GemShopBuilder.Build(canvas, panels, assets);

        var rate = RatePanelBuilder.Build(panels, assets);
        home.rateUs = rate.rateUs;
        home.cancelRate = rate.Cancel;
    }

    /// <summary>A small list mark on the selection slot's corner: a tap there shows every gun.</summary>
    private static void ListBadge(Transform slot)
    {
        var badge = Ui.Element("ShowcaseBadge", slot, new(1f, 1f), new(0.5f, 0.5f), new(-22, -22), new(56, 56));
        badge.Panel(Palette.Night, 16, takesPointer: false);
        for (int i = -1; i <= 1; i++)
            Ui.Element("Line", badge.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, i * 12), new(30, 6)).Panel(Palette.Cream, 3, takesPointer: false);
    }
}
