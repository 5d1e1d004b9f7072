using Kestrune.Engine.EventSystems;

namespace Kestrune.Engine;

/// <summary>Tints for a control's states, multiplied into its target graphic.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static ColorBlock Default => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>Base of pointer controls: tracks hover and press and tints <see cref="TargetGraphic"/>.</summary>
public abstract class Selectable : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _hovered;
    private bool _pressed;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
            OnInteractableChanged();
        }
    }

    /// <summary>After <see cref="Interactable"/> was set: a control with a look of its own for it follows.</summary>
    protected virtual void OnInteractableChanged() { }

    /// <summary>The graphic tinted by state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool IsPressed => _pressed;

    public bool IsHovered => _hovered;

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    internal override void InternalAwake() => TargetGraphic ??= GetComponent<Graphic>();

    internal override void InternalEnable() => ApplyTint();

    internal override void InternalDisable()
    {
        _pressed = _hovered = false;
        if (TargetGraphic is not null && !TargetGraphic.IsDestroyed)
            TargetGraphic.TintColor = Color.White;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left)
            return;
        _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left)
            return;
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        if (TargetGraphic is null || TargetGraphic.IsDestroyed)
            return;
        TargetGraphic.TintColor = !IsInteractable() ? Colors.Disabled
            : _pressed ? Colors.Pressed
            : _hovered ? Colors.Highlighted
            : Colors.Normal;
    }
}

/// <summary>Raises <see cref="OnClick"/> when pressed and released on it.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsInteractable())
            return;
        OnClick.Invoke();
    }
}
