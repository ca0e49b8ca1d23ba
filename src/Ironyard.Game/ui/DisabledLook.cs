using Ironyard.Engine;
using Ironyard.Engine.UI;

namespace Ironyard.Game.UI;

/// <summary>
/// Makes a button that cannot be used look it: the whole button, label and icons too, fades while it is
/// not interactable (its face tint alone left a disabled button looking nearly live). The button keeps
/// taking taps, so a refusal (<c>Effects.Refusal</c>) can say why.
/// </summary>
public sealed class DisabledLook : Component
{
    public const float DisabledAlpha = 0.45f;

    private Button? button;
    private CanvasGroup? group;

    /// <summary>Adds the look to a button's object.</summary>
    public static DisabledLook On(Button button) => button.GameObject.GetComponent<DisabledLook>() ?? button.GameObject.AddComponent<DisabledLook>();

    protected override void OnCreated()
    {
        button = GetComponent<Button>();
        group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        if (button != null) button.InteractableChanged += Apply;
        Apply();
    }

    protected override void OnDestroyed()
    {
        if (button != null) button.InteractableChanged -= Apply;
    }

    private void Apply()
    {
        if (group != null && button != null) group.Alpha = button.Interactable ? 1f : DisabledAlpha;
    }
}
