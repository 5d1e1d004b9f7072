using System.Numerics;

namespace Kestrune;

/// <summary>The kit's one disabled look: a grey veil over a button while it cannot be pressed (a room object's picture
/// darkened instead, <see cref="WithDimmedLook"/>). A button with it shows
/// it while it is not interactable, while it is greyed out, and while the screen's controls are held
/// (<see cref="HeldControls"/>): a control looks enabled exactly when it acts.</summary>
public static class DisabledLook
{
    public static readonly Color Veil = new(0.55f, 0.55f, 0.55f, 0.7f);

    /// <summary>Veils the button itself, or the part of it that looks like a button (<paramref name="over"/>). The kit's
    /// buttons carry it from the start; this gives it to a button of another make or moves it onto a part.</summary>
    public static KSButton WithGreyOut(this KSButton button, GameObject? over = null)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.NonInteractableOverlay is { } own && !own.IsDestroyed)
        {
            if (over is not null && !ReferenceEquals(own.Transform.Parent?.GameObject, over)) own.Transform.SetParent(over.Transform, worldPositionStays: false);
            return button;
        }
        var veil = Ui.Stretched(over ?? button.GameObject, "GreyOut");
        Ui.Panel(veil, Veil, raycastTarget: false).Sprite = KitArt.RaisedPanel;
        veil.SetActive(false);
        button.NonInteractableOverlay = veil;
        return button;
    }

    /// <summary>How a room object looks while it cannot be tapped: its own picture darkened, as a greyed-out picture
    /// looks.</summary>
    public static readonly Color Dimmed = new(0.6f, 0.6f, 0.6f);

    /// <summary>The disabled look of an invisible tap area over a room object (a figure, a table, a decoration): a veil
    /// would be a grey box over the figure, so the look darkens the graphics of <paramref name="parts"/> instead. It
    /// shows exactly when the kit's veil would.</summary>
    public static KSButton WithDimmedLook(this KSButton button, params GameObject[] parts)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (parts.Length == 0) throw new ArgumentException("a dimmed look needs the parts it darkens", nameof(parts));
        if (button.NonInteractableOverlay is { } own && !own.IsDestroyed)
            throw new InvalidOperationException($"{button.GameObject.Name} already has a disabled look");
        var look = new GameObject("Dimmed");
        look.Transform.SetParent(button.Transform, worldPositionStays: false);
        look.SetActive(false);
        look.AddComponent<DimmedLook>().Parts = parts;
        button.NonInteractableOverlay = look;
        return button;
    }
}

/// <summary>While active, darkens every graphic of its parts (found afresh each time, so a part's later pictures are
/// darkened too), except those a button tints by its state.</summary>
public sealed class DimmedLook : ScriptBehaviour
{
    internal GameObject[] Parts { get; set; } = [];

    private readonly List<Graphic> _dimmed = [];

    protected override void OnEnable()
    {
        foreach (var part in Parts)
        {
            if (part.IsDestroyed) continue;
            var buttonTinted = part.GetComponentsInChildren<Button>(includeInactive: true).Select(b => b.TargetGraphic).ToHashSet();
            foreach (var graphic in part.GetComponentsInChildren<Graphic>(includeInactive: true))
            {
                if (buttonTinted.Contains(graphic)) continue;
                graphic.TintColor = DisabledLook.Dimmed;
                _dimmed.Add(graphic);
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var graphic in _dimmed)
        {
            if (!graphic.IsDestroyed) graphic.TintColor = Color.White;
        }
        _dimmed.Clear();
    }
}

/// <summary>
/// "Nothing on the screen acts now, though nothing covers it": while held (the first-run tutorial holds it between its
/// guided steps, where only the tap blocker stops a tap), every button with the kit's disabled look shows it, except
/// one that is let through (the button a guide lifts). Counted, like the tap block. While the tap blocker itself
/// blocks (<see cref="IsBlocked"/>: a transition, an animation, a call that takes a while), none acts, the let-through
/// ones neither, and all show it.
/// </summary>
public static class HeldControls
{
    private static int _count;

    public static bool IsHeld => _count > 0;

    private static bool _blocked;

    /// <summary>Whether the tap blocker blocks every tap now (set by it once a block has lasted a moment).</summary>
    public static bool IsBlocked => _blocked;

    public static void SetBlocked(bool blocked)
    {
        if (_blocked == blocked) return;
        _blocked = blocked;
        Changed?.Invoke();
    }

    /// <summary>Raised when <see cref="IsHeld"/> changes.</summary>
    public static event Action? Changed;

    public static void Hold()
    {
        if (_count++ == 0) Changed?.Invoke();
    }

    public static void Release()
    {
        if (_count == 0) return;
        if (--_count == 0) Changed?.Invoke();
    }

    [ResetOnRun]
    private static void ResetRunState()
    {
        _count = 0;
        _blocked = false;
        Changed = null;
    }
}
