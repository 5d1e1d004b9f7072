using System.Numerics;

namespace Kestrune;

/// <summary>The kit's one disabled look: a grey veil over a button while it cannot be pressed. A button with it shows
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
