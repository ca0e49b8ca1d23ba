using System.Numerics;

namespace Ironyard.Engine.UI;

/// <summary>
/// A pressable element. Its click calls the operations bound to <see cref="OnClick"/> (public
/// operations of components, some with an integer argument). While pressed it shrinks a little.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly List<Action> onClick = new();
    private bool pressed;
    private bool interactable = true;

    /// <summary>A button that is not interactable ignores the pointer and shows dimmed.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            ApplyTint();
            InteractableChanged?.Invoke();
        }
    }

    /// <summary>The graphic tinted when the button is disabled (usually the button's own image).</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.white;
    public Color DisabledColor { get; set; } = new(0.62f, 0.62f, 0.62f, 1f);

    /// <summary>Scale while pressed; 1 for none.</summary>
    public float PressedScale { get; set; } = 0.94f;

    public IReadOnlyList<Action> OnClick => onClick;

    /// <summary>Called for a click on the button while it is not interactable, so the game can say why.</summary>
    public event Action? Refused;

    /// <summary>Called after <see cref="Interactable"/> changes.</summary>
    public event Action? InteractableChanged;

    public Button AddListener(Action call)
    {
        onClick.Add(call);
        return this;
    }

    public Button AddListener(Action<int> call, int argument)
    {
        onClick.Add(() => call(argument));
        return this;
    }

    public void RemoveAllListeners() => onClick.Clear();

    /// <summary>Runs the bound operations as a click would (for keyboard shortcuts and scripts).</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        foreach (var call in onClick.ToArray()) call();
    }

    protected internal override void OnCreated()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        if (TargetGraphic != null && TargetGraphic.Color != Color.white) NormalColor = TargetGraphic.Color;
        ApplyTint();
    }

    protected internal override void OnHidden() => Release();

    public void OnPointerDown(PointerEvent e)
    {
        if (!interactable) return;
        pressed = true;
        Transform.LocalScale *= PressedScale;
    }

    public void OnPointerUp(PointerEvent e) => Release();

    public void OnPointerClick(PointerEvent e)
    {
        if (!interactable && IsActiveAndEnabled) Refused?.Invoke();
        else Click();
    }

    private void Release()
    {
        if (!pressed) return;
        pressed = false;
        Transform.LocalScale /= PressedScale;
    }

    private void ApplyTint()
    {
        if (TargetGraphic != null) TargetGraphic.Color = interactable ? NormalColor : NormalColor * DisabledColor;
    }
}

/// <summary>A horizontal slider: dragging along its rectangle sets a value between a minimum and a maximum.</summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;

    /// <summary>The image whose horizontal fill shows the value.</summary>
    public Image? Fill { get; set; }
    /// <summary>The knob, moved along the track.</summary>
    public RectTransform? Handle { get; set; }

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without telling the listeners (when loading a saved setting).</summary>
    public void SetWithoutNotify(float v) => Set(v, notify: false);

    public float NormalizedValue => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = MinValue;
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers) v = Mathf.Round(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) ValueChanged?.Invoke(value);
    }

    protected internal override void OnCreated() => UpdateVisuals();

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 canvasPoint)
    {
        if (!Interactable) return;
        var rt = (RectTransform)Transform;
        var local = rt.InverseTransformPoint(new Vector3(canvasPoint, 0));
        var r = rt.Rect;
        float t = r.Width <= 0 ? 0 : Mathf.Clamp01((local.X - r.X) / r.Width);
        Value = MinValue + (MaxValue - MinValue) * t;
    }

    private void UpdateVisuals()
    {
        float t = Mathf.Clamp01(NormalizedValue);
        if (Fill != null) Fill.FillAmount = t;
        if (Handle != null)
        {
            Handle.AnchorMin = new Vector2(t, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(t, Handle.AnchorMax.Y);
            Handle.AnchoredPosition = new Vector2(0, Handle.AnchoredPosition.Y);
        }
    }
}

/// <summary>
/// A vertical scrolling list: the content moves with drags and the wheel inside a clipped viewport,
/// glides after a flick and stays within its ends.
/// </summary>
public sealed class ScrollList : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private float velocity;
    private bool dragging;

    /// <summary>The moving child whose height is the list's length; anchored at the top of the viewport.</summary>
    public RectTransform? Content { get; set; }
    public float WheelStep { get; set; } = 160f;
    public float Deceleration { get; set; } = 0.135f;

    /// <summary>How far the content is scrolled down from its top, in canvas units.</summary>
    public float Offset => Content?.AnchoredPosition.Y ?? 0f;

    public float MaxOffset
    {
        get
        {
            if (Content == null) return 0;
            float viewport = ((RectTransform)Transform).Rect.Height;
            return MathF.Max(0f, Content.Rect.Height - viewport);
        }
    }

    public void ScrollTo(float offset)
    {
        if (Content == null) return;
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, Math.Clamp(offset, 0f, MaxOffset));
    }

    public void OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        velocity = 0;
    }

    public void OnDrag(PointerEvent e)
    {
        ScrollTo(Offset + e.Delta.Y);
        float dt = MathF.Max(Time.unscaledDeltaTime, 1e-3f);
        velocity = Mathf.Lerp(velocity, e.Delta.Y / dt, 0.5f);
    }

    public void OnEndDrag(PointerEvent e) => dragging = false;

    public void OnScroll(PointerEvent e)
    {
        velocity = 0;
        ScrollTo(Offset - e.Wheel * WheelStep);
    }

    protected internal override void Update()
    {
        if (dragging || MathF.Abs(velocity) < 1f) return;
        float dt = Time.unscaledDeltaTime;
        ScrollTo(Offset + velocity * dt);
        velocity *= MathF.Pow(Deceleration, dt);
        if (Offset <= 0f || Offset >= MaxOffset) velocity = 0;
    }
}
