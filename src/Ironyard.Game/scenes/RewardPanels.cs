using Ironyard.Engine;
using Ironyard.Game.Merge;
using Ironyard.Game.Services;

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
        }

        home.buyGems = GemShopBuilder.Build(canvas, panels, assets);

        var rate = RatePanelBuilder.Build(panels, assets);
        home.rateUs = rate.rateUs;
        home.cancelRate = rate.Cancel;
    }
}
