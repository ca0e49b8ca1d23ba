using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.UI;
using Ironyard.Game.Core;
using Ironyard.Game.Services.Tuning;

namespace Ironyard.Game.Level;

/// <summary>A button of the level list: its place among its siblings gives its level number; pressing it starts that level.</summary>
public sealed class SelectLevelOnTap : Component, IPointerDownHandler
{
    private int id;

    public int Id => id;

    protected override void Start()
    {
        id = Transform.SiblingIndex + 1;
        var label = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponentInChildren<Text>(true) : null;
        if (label != null) label.Value = Caption(id);
    }

    /// <summary>"LEVEL " + number, or "TRAINING" for the last record.</summary>
    public static string Caption(int level) =>
        level == SelectLevel.LevelCount ? "TRAINING" : "LEVEL " + level.ToString(CultureInfo.InvariantCulture);

    public void OnPointerDown(PointerEvent e) => SelectLevel.Level(id);
}

/// <summary>Names the level being played on a label of the map scene, then leaves.</summary>
public sealed class ShowLevel : Component
{
    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (label != null) label.Value = SelectLevelOnTap.Caption(LevelLoader.CurrentLevel);
        Runtime.Destroy(this);
    }
}

/// <summary>The button that opens the level list; it exists only while the designer's unlock switch is on.</summary>
public sealed class LoadLevelSelection : Component, IPointerDownHandler
{
    protected override void Start()
    {
        if (GameSettings.me.isUnlocked) return;
        // Hidden at once, so the row it stands in closes up before the first frame is drawn.
        GameObject.SetActive(false);
        Runtime.Destroy(GameObject);
    }

    public void OnPointerDown(PointerEvent e) => Runtime.LoadScene(SceneNames.LevelSelection);
}
