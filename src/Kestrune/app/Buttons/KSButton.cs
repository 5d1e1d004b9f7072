/*
 * Turns pointer events into clicks, long presses and forwarded drags, with effects and sounds. A
 * press takes the game-wide lock in TouchManager and may start the long-press timer; LateUpdate
 * fires the long press, and OnPointerUp gives the lock back and raises the click through Release.
 * A drag that finds a handling parent gives up the lock, so the release does not click. Awake
 * starts resolving the named effects and sounds, which arrive later through the Store methods. The
 * disabled look is worked out in UpdateDisabledLook alone, called whenever one of its inputs
 * changes.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.EventSystems;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The button of every screen: one pressed button at a time across the game, press effects and
/// click sounds by name, a long press after 0.5 s that replaces the click, and drags passed on to the
/// scrolling parent so lists still scroll when a drag starts on a button.</summary>
public class KSButton : Button, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float LongPressDurationSecs = 0.5f;
    public const string FolderName = "KSButton/";
    public const string InactiveAudioClipName = "audioclip_7_labo_sit";

    public enum KSButtonSoundType
    {
        None = 0,
        /// <summary>The click sound chosen by <see cref="SelectedAudioClipName"/>.</summary>
        ClickSound = 1,
        InactiveSound = 2,
    }

    /// <summary>
    /// The values are bits and combine: a parent taking begin and end but not drag has 1 | 2 = 3,
    /// and Drag then sends it nothing.
    /// </summary>
    [Flags]
    public enum DragEvent
    {
        BeginDrag = 1,
        EndDrag = 2,
        Drag = 4,
    }

    /// <summary>A parent that handles drags, and which of the three drag events it takes.</summary>
    public readonly struct DraggableObject
    {
        private readonly GameObject _sceneObject;
        private readonly DragEvent _dragEvent;

        public DraggableObject(GameObject sceneObject, DragEvent dragEvent)
        {
            _sceneObject = sceneObject;
            _dragEvent = dragEvent;
        }

        public GameObject SceneObject => _sceneObject;

        public void BeginDrag(PointerEventData eventData)
        {
            if (_dragEvent.HasFlag(DragEvent.BeginDrag))
                ExecuteEvents.Execute(_sceneObject, eventData, ExecuteEvents.BeginDragHandler);
        }

        public void Drag(PointerEventData eventData)
        {
            if (_dragEvent.HasFlag(DragEvent.Drag))
                ExecuteEvents.Execute(_sceneObject, eventData, ExecuteEvents.DragHandler);
        }

        public void EndDrag(PointerEventData eventData)
        {
            if (_dragEvent.HasFlag(DragEvent.EndDrag))
                ExecuteEvents.Execute(_sceneObject, eventData, ExecuteEvents.EndDragHandler);
        }
    }

    private RectTransform? _graphicTransform;
    private bool _isMultiTouchEnabled;
    private GameObject? _nonInteractableOverlay;
    private KSButtonBaseEffect? _onPointerDownEffect;
    private KSButtonBaseEffect? _onReleaseEffect;
    private KSButtonReversibleBaseEffect? _onPressedEffect;
    private AudioClip? _onReleaseAudioClip;
    /// <summary>
    /// Null while no long press is being timed; otherwise the real time, in seconds, when the
    /// timing began.
    /// </summary>
    private double? _longPressStartTime;
    /// <summary>
    /// True from the moment the long press fires until the release, an exit or a disable resets it.
    /// Meanwhile it suppresses the click and any new drag.
    /// </summary>
    private bool _isLongPressEvaluated;
    private readonly UIEvent _onLongPress = new();
    /// <summary>
    /// Kept in step with the listeners added and removed below, because a button with none must not
    /// start the timer and lose its click.
    /// </summary>
    private int _onLongPressListenerCount;
    private bool _isGrayOut;
    private bool _letThroughHeld;
    /// <summary>
    /// The parent found for dragging is kept for later drags; a long press or a drag starting under
    /// a cover clears it.
    /// </summary>
    private DraggableObject? _draggable;
    private KSButtonSoundType _soundType = KSButtonSoundType.ClickSound;
    private AudioClip? _inactiveAudioClip;

    /// <summary>Effect played on every accepted pointer down (a name of the effect table).</summary>
    public string SelectedOnPointerDownEffectName { get; set; } = "None";
    /// <summary>Effect played after a click.</summary>
    public string SelectedOnReleaseEffectName { get; set; } = "None";
    /// <summary>Reversible effect played while pressed and reversed on release.</summary>
    public string SelectedOnPressedEffectName { get; set; } = KSButtonAssetDatabase.EffectName.Squeeze;
    /// <summary>Click sound (a name of the sound table).</summary>
    public string SelectedAudioClipName { get; set; } = "Select";

    /// <summary>
    /// Falls back to the button's own transform, so effects have a target even before Awake.
    /// </summary>
    public RectTransform GraphicTransform => _graphicTransform ?? RectTransform;

    public bool IsAudioDisabled { get; set; }

    public float OriginalScale { get; private set; } = 1f;

    public bool IsMultiTouchEnabled
    {
        get => _isMultiTouchEnabled;
        set => _isMultiTouchEnabled = value;
    }

    public GameObject? NonInteractableOverlay
    {
        get => _nonInteractableOverlay;
        set
        {
            _nonInteractableOverlay = value;
            UpdateDisabledLook();
        }
    }

    public RectTransform? GraphicTransformOverride
    {
        set => _graphicTransform = value;
    }

    /// <summary>A click sound given with the button, which the sound name then does not replace.</summary>
    public AudioClip? AssignedClickSound
    {
        get => _onReleaseAudioClip;
        set => _onReleaseAudioClip = value;
    }

    public bool IsLongPressEvaluated => _isLongPressEvaluated;
    public KSButtonSoundType SoundType => _soundType;
    public bool IsGrayOut => _isGrayOut;

    /// <summary>Whether the button shows its disabled look now (it has one, and it is not interactable, greyed out or
    /// held with the screen's controls).</summary>
    public bool LooksDisabled => _nonInteractableOverlay is { } veil && veil.ActiveSelf;

    /// <summary>Keeps the enabled look while the screen's controls are held (<see cref="HeldControls"/>): the button a
    /// guide lifts acts while the rest of the screen waits.</summary>
    public bool LetThroughHeld
    {
        get => _letThroughHeld;
        set
        {
            _letThroughHeld = value;
            UpdateDisabledLook();
        }
    }
    internal KSButtonBaseEffect? PointerDownEffect => _onPointerDownEffect;
    internal KSButtonBaseEffect? ReleaseEffect => _onReleaseEffect;
    internal KSButtonReversibleBaseEffect? PressedEffect => _onPressedEffect;
    internal AudioClip? InactiveAudioClip => _inactiveAudioClip;

    /// <summary>Completes when the effects and sounds named on the button have been resolved.</summary>
    public Task Resolution { get; private set; } = Task.CompletedTask;

    protected override void Awake()
    {
        _graphicTransform ??= RectTransform;
        UpdateDisabledLook();
        // White at full opacity for the disabled state, which leaves the overlay to show it.
        Colors = Colors with { Disabled = new Color(1f, 1f, 1f, 1f) };
        // Runs on after Awake returns, so an early press can find effects and sounds still null;
        // await Resolution to be sure of them.
        Resolution = KSButtonAssetResolver.ResolveAsync(this);
        Resolution.LogExceptionsFromTaskAsync();
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        // The click is raised by the release below, which knows about the touch lock and the long press.
    }

    /// <summary>
    /// Gives null for a destroyed manager as well as a missing one, so callers need a single null
    /// check. Without a manager the button still clicks, but HoldsLock is false and no long press
    /// fires.
    /// </summary>
    private static TouchManager? Touch => TouchManager.Instance is { } t && IsAlive(t) ? t : null;

    private bool HoldsLock => Touch?.CurrentlyPressedButton == this;

    private bool IsValid(PointerEventData eventData) =>
        eventData.Button == MouseButton.Left && IsActiveAndEnabled && IsInteractable();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        var touch = Touch;
        // The lock is taken before validity is checked, so a press on a button that is not
        // interactable holds it too and its release can still play a sound.
        bool tookLock = touch is null || touch.ButtonCanBePressed(this);
        if (tookLock && touch is not null)
        {
            touch.CurrentlyPressedButton = this;
        }
        bool valid = IsValid(eventData);
        if (tookLock && valid)
        {
            _onPointerDownEffect?.Play(this);
            if (!_isGrayOut)
            {
                _onPressedEffect?.Play(this);
            }
        }
        // Timing may start without the lock; LateUpdate asks for the lock before it fires.
        if (valid)
        {
            StartLongPress();
        }
    }

    private void StartLongPress()
    {
        if (_onLongPressListenerCount <= 0)
        {
            return;
        }
        _longPressStartTime = Time.RealtimeSinceStartupAsDouble;
        _isLongPressEvaluated = false;
    }

    private void ResetLongPress()
    {
        _longPressStartTime = null;
        _isLongPressEvaluated = false;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        var touch = Touch;
        // Read before the unlock below, which would lose the answer. With no manager, a
        // left-button release counts as holding the lock.
        bool heldLock = touch is null ? eventData.Button == MouseButton.Left : touch.CurrentlyPressedButton == this;
        if (heldLock && touch is not null)
        {
            touch.UnlockMultiTouch(this);
        }
        // The sound does not depend on the button being interactable, unlike the click, so an
        // inactive button can answer with its inactive sound.
        if (heldLock || _isMultiTouchEnabled)
        {
            PlayClickSound();
        }
        if (IsValid(eventData) && (heldLock || _isMultiTouchEnabled))
        {
            Release();
        }
    }

    private void PlayClickSound()
    {
        if (IsAudioDisabled)
        {
            return;
        }
        // The type picks the clip; a clip that is null, because of the type or because none is
        // loaded, plays nothing.
        AudioClip? clip = _soundType switch
        {
            KSButtonSoundType.None => null,
            KSButtonSoundType.ClickSound => _onReleaseAudioClip,
            KSButtonSoundType.InactiveSound => _inactiveAudioClip,
            _ => throw new InvalidOperationException(string.Format("Unknown KSButton Sound Type {0}", _soundType)),
        };
        if (clip is not null)
        {
            SoundManager.Instance.PlaySoundEffect(clip);
        }
    }

    private void Release()
    {
        // A long press that has fired uses up this release, so OnClick is not raised; the reset
        // afterwards lets the next press click again.
        if (!_isLongPressEvaluated)
        {
            OnClick.Invoke();
            if (!_isGrayOut)
            {
                _onPressedEffect?.Reverse(this);
            }
            _onReleaseEffect?.Play(this);
        }
        ResetLongPress();
    }

    protected override void LateUpdate()
    {
        // The limit is strict: a press at 10.0 s fires in the first frame later than 10.5 s, and
        // only while this button holds the lock.
        if (_longPressStartTime is not { } start || _isLongPressEvaluated
            || Time.RealtimeSinceStartupAsDouble <= start + LongPressDurationSecs || !HoldsLock)
        {
            return;
        }
        var eventData = new PointerEventData { Position = Input.MousePosition, Button = MouseButton.Left };
        // Ends the parent's drag before the listeners run, so a list is not left in the middle of
        // a drag the button will no longer forward.
        _draggable?.EndDrag(eventData);
        _draggable = null;
        // Set before the listeners run, so they see it and the press cannot fire again next frame,
        // even if one of them throws.
        _isLongPressEvaluated = true;
        _onLongPress.Invoke();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        // Leaving the button cancels the timing; coming back with the press still accepted starts
        // the 0.5 s from zero.
        ResetLongPress();
        if (Touch?.OnTouchExitButton(this) == true && !_isGrayOut)
        {
            _onPressedEffect?.Reverse(this);
        }
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        if (Touch?.OnTouchEnterButton(this) == true)
        {
            if (!_isGrayOut)
            {
                _onPressedEffect?.Play(this);
            }
            StartLongPress();
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_isLongPressEvaluated)
        {
            return;
        }
        // A drag is no long press, so the timer stops even when no parent takes the drag.
        ResetLongPress();
        if (IsBlocked(eventData.Position))
        {
            _draggable = null;
            return;
        }
        _draggable ??= FindDragTarget();
        _draggable?.BeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_draggable is not { } target)
        {
            return;
        }
        target.Drag(eventData);
        // Giving up the lock here keeps the coming release from clicking, unless multi-touch is
        // enabled. This happens only with a drag target: where no parent scrolls, a slightly moved
        // press still clicks.
        Touch?.UnlockMultiTouch(this);
        if (!_isGrayOut)
        {
            // Runs for each drag event, so an effect's Reverse must bear being called repeatedly
            // in one press.
            _onPressedEffect?.Reverse(this);
        }
    }

    public void OnEndDrag(PointerEventData eventData) => _draggable?.EndDrag(eventData);

    /// <summary>Something lies over this button when the topmost hit under the point sorts above its canvas.</summary>
    private bool IsBlocked(Vector2 position)
    {
        using var scope = TemporaryList<RaycastResult>.Instance.RentScope();
        EventSystem.Current.RaycastAll(position, scope.List);
        if (scope.List.Count == 0)
        {
            return false;
        }
        var own = GetComponentInParent<Canvas>();
        int ownOrder = own?.EffectiveSortingOrder ?? 0;
        // Only a strictly higher order blocks: with the own canvas at 5, a hit at 5 lets the drag
        // through and one at 6 stops it. The button's own hit therefore never counts as a cover.
        return scope.List[0].SortingOrder > ownOrder;
    }

    private DraggableObject? FindDragTarget()
    {
        // Starts at the parent because the button handles drags itself and would be found first.
        // The nearest ancestor that takes the begin event wins; one that takes only the other two
        // is passed over.
        for (var t = RectTransform.Parent; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!ExecuteEvents.CanHandleEvent<IBeginDragHandler>(go))
            {
                continue;
            }
            var flags = DragEvent.BeginDrag;
            if (ExecuteEvents.CanHandleEvent<IDragHandler>(go)) flags |= DragEvent.Drag;
            if (ExecuteEvents.CanHandleEvent<IEndDragHandler>(go)) flags |= DragEvent.EndDrag;
            return new DraggableObject(go, flags);
        }
        return null;
    }

    protected override void OnEnable()
    {
        // Paired with the removal in OnDisable; without that the static event would go on calling,
        // and keep alive, a button no longer in use. The refresh below catches changes missed
        // while disabled.
        HeldControls.Changed += UpdateDisabledLook;
        UpdateDisabledLook();
    }

    protected override void OnDisable()
    {
        HeldControls.Changed -= UpdateDisabledLook;
        // A button hidden while held must not keep blocking every other button.
        if (Touch is { } touch && touch.CurrentlyPressedButton == this)
        {
            touch.UnlockMultiTouch(this);
        }
        ResetLongPress();
    }

    protected override void OnDestroy()
    {
        // Repeats the check of OnDisable so that a destroyed button cannot stay behind as the
        // pressed one.
        if (Touch is { } touch && touch.CurrentlyPressedButton == this)
        {
            touch.UnlockMultiTouch(this);
        }
    }

    public void SetOriginalScale(float scale) => OriginalScale = scale;

    public void SetIsInteractable(bool isInteractable) => Interactable = isInteractable;

    protected override void OnInteractableChanged() => UpdateDisabledLook();

    /// <summary>
    /// Greying out leaves Interactable alone: clicks still arrive, but the pressed effect stays
    /// off. The flag is stored even without an overlay, when only the look cannot follow.
    /// </summary>
    public void SetIsGrayOut(bool isActive)
    {
        _isGrayOut = isActive;
        if (_nonInteractableOverlay is null)
        {
            Log.Error("_nonInteractableOverlay was not assigned in the inspector");
            return;
        }
        UpdateDisabledLook();
    }

    private void UpdateDisabledLook()
    {
        if (_nonInteractableOverlay is not { } veil || veil.IsDestroyed) return;
        // Any one reason shows the overlay. LetThroughHeld lifts only the held case: with IsHeld
        // alone the button looks enabled, but with IsBlocked as well it looks disabled.
        veil.SetActive(!Interactable || _isGrayOut || HeldControls.IsBlocked || (HeldControls.IsHeld && !_letThroughHeld));
    }

    public void SetPlaySoundOnClick(KSButtonSoundType type) => _soundType = type;

    public void SetOnReleaseAudioEffect(AudioClip? audioClip)
    {
        if (audioClip is null)
        {
            Log.Error("This method is intended for changing the successful onClick sound effect. To disable the sound effect, please call SetPlaySoundOnClick(None)");
        }
        _onReleaseAudioClip = audioClip;
    }

    /// <summary>
    /// Returns before the effect is loaded; the earlier one stays in use until then, and a failed
    /// load is only logged.
    /// </summary>
    public void SetOnPressedEffect(string assetName) =>
        SetEffectAsync<KSButtonReversibleBaseEffect>(assetName, e => _onPressedEffect = e).LogExceptionsFromTaskAsync();

    public void SetOnReleaseEffect(string assetName) =>
        SetEffectAsync<KSButtonBaseEffect>(assetName, e => _onReleaseEffect = e).LogExceptionsFromTaskAsync();

    public void SetOnPointerDownEffect(string assetName) =>
        SetEffectAsync<KSButtonBaseEffect>(assetName, e => _onPointerDownEffect = e).LogExceptionsFromTaskAsync();

    private static async Task SetEffectAsync<T>(string? assetName, Action<T?> store) where T : KSButtonBaseEffect =>
        store(await KSButtonAssetResolver.LoadEffectAsync<T>(assetName));

    internal void StoreResolved(KSButtonBaseEffect? down, KSButtonBaseEffect? release, KSButtonReversibleBaseEffect? pressed)
    {
        _onPointerDownEffect = down;
        _onReleaseEffect = release;
        _onPressedEffect = pressed;
    }

    internal void StoreResolvedClickSound(AudioClip? clip)
    {
        // A sound given while the load ran wins.
        _onReleaseAudioClip ??= clip;
    }

    internal void StoreInactiveSound(AudioClip? clip) => _inactiveAudioClip = clip;

    public void AddLongPressListener(Action listener)
    {
        _onLongPress.AddListener(listener);
        _onLongPressListenerCount++;
    }

    public void RemoveAllLongPressListeners()
    {
        _onLongPress.RemoveAllListeners();
        _onLongPressListenerCount = 0;
    }

    /// <summary>Performs a click from code.</summary>
    public void ForcePressButton(PointerEventData eventData)
    {
        var touch = Touch;
        // A click from code is refused while any live button is held, this one included, unless
        // multi-touch is enabled.
        if (!_isMultiTouchEnabled && touch?.CurrentlyPressedButton is { } held && IsAlive(held))
        {
            return;
        }
        if (!_isMultiTouchEnabled)
        {
            touch?.UnlockMultiTouch(this);
            PlayClickSound();
        }
        // Goes straight to the click without asking IsValid, so whether the button is interactable
        // is for the caller to check.
        Release();
    }

    /// <summary>
    /// The key under which effects are registered and loaded: "Punch" becomes "KSButton/Punch".
    /// </summary>
    public static string GetResourcePath(string assetName) => FolderName + assetName;
}
