/*
 * Switches the parts of one map badge between its looks. State remembers the current look, so the
 * Display methods can be called at each refresh while the spin, the character change and the
 * bounce start only on a change. ResetLook clears State, which makes the next Display call apply
 * its look in full. DisplayDefault undoes what the running and finished looks switched on.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// One location on the map: locked, idle, being explored (explorer walking, time left, gauge) or finished
/// (check mark, bouncing notice, explorer idling). Its pin spins when a run begins or ends.
/// </summary>
public sealed class ExploreLocationBadge : ScriptBehaviour, IButtonDescription
{
    public ExploreLocation Location { get; set; }
    public Image? DefaultPin { get; set; }
    public Image? ExploringPin { get; set; }
    public TextLabel? LocationText { get; set; }
    public GameObject? DefaultPinDarkOverlay { get; set; }
    public GameObject? IsNewIcon { get; set; }
    public CanvasGroup? TimeLeftContainer { get; set; }
    public Text? TimeLeftText { get; set; }
    public Image? TimeLeftGauge { get; set; }
    public SkeletonCharacter? Character { get; set; }
    public GameObject? CheckImage { get; set; }
    public GameObject? NotificationImage { get; set; }
    public KSButton? Tap { get; set; }
    public Action<ExploreLocation>? OnClick { get; set; }

    public ExplorationState State { get; private set; }
    public bool IsNew { get; private set; }
    /// <summary>
    /// Kept because the bounce loops without end and has to be stopped by hand.
    /// </summary>
    private Tween? _notificationTween;

    public KSButton Button => Tap!;
    public RectTransform BaseTransform => GameObject.Transform;

    public void Init()
    {
        Character?.Initialize(false);
        // Read from the preferences once; after that SetExplorationSeenByPlayer keeps it current.
        IsNew = !PrefsKey.IsExplorationSeenByPlayer((int)Location);
        // OnClick is looked up at tap time, so it may be assigned after Init.
        Tap?.OnClick.AddListener(() => OnClick?.Invoke(Location));
    }

    public void DisplayDefault(bool isLocked)
    {
        // Both idle looks return here, so a refresh reporting NotExploring does not unlock a
        // locked badge. Going from one to the other needs ResetLook first.
        if (State is ExplorationState.Locked or ExplorationState.NotExploring) return;
        KillNotification();
        DefaultPin?.GameObject.SetActive(true);
        // The spin narrows the pin towards zero width, so full size is restored in case it was cut
        // short.
        if (DefaultPin is not null) DefaultPin.RectTransform.LocalScale = Vector3.One;
        IsNewIcon?.SetActive(false);
        ExploringPin?.GameObject.SetActive(false);
        if (TimeLeftContainer is not null)
        {
            // Alpha goes back to 0 as well, so the next spin can fade the box in again.
            TimeLeftContainer.Alpha = 0f;
            TimeLeftContainer.GameObject.SetActive(false);
        }
        CheckImage?.SetActive(false);
        NotificationImage?.SetActive(false);
        Character?.GameObject.SetActive(false);
        if (isLocked)
        {
            State = ExplorationState.Locked;
            if (LocationText is not null)
            {
                // The real name stays hidden while the place is locked.
                LocationText.Key = "exploration_unknown";
                LocationText.Target!.Color = Theme.Exploration.LockedText;
            }
            DefaultPinDarkOverlay?.SetActive(true);
            // Only the sound changes. The tap still reaches the model, which answers with the
            // locked message.
            Tap?.SetPlaySoundOnClick(KSButton.KSButtonSoundType.InactiveSound);
        }
        else
        {
            IsNewIcon?.SetActive(IsNew);
            State = ExplorationState.NotExploring;
            if (LocationText is not null)
            {
                LocationText.Key = "exploration_" + ((int)Location).ToString(System.Globalization.CultureInfo.InvariantCulture);
                LocationText.Target!.Color = Color.White;
            }
            DefaultPinDarkOverlay?.SetActive(false);
            Tap?.SetPlaySoundOnClick(KSButton.KSButtonSoundType.ClickSound);
        }
    }

    /// <summary>The next refresh after a list reset applies the running look again.</summary>
    public void ResetLook() => State = ExplorationState.None;

    public void DisplayExploring(int characterId, TimeSpan timeLeft, float timeLeftPercentage)
    {
        // The one-time work of starting a run; the time and gauge below are refreshed on each
        // call.
        if (State != ExplorationState.DuringExploration)
        {
            ShowCharacter(characterId);
            PlayPinSpin();
            State = ExplorationState.DuringExploration;
            SetName();
            Character?.PlayAnimationLoop("walk");
        }
        if (TimeLeftText is not null) TimeLeftText.Value = Localization.Instance?.GetFormattedTime(timeLeft) ?? timeLeft.ToString();
        // Maps 0 to 1 onto 0.01 to 1, so a sliver shows from the start: 0 gives 0.01 and 0.5 gives
        // 0.505. The clamp catches shares outside the range, such as a negative one when more time
        // is left than the run's total.
        if (TimeLeftGauge is not null) TimeLeftGauge.FillAmount = Math.Clamp(timeLeftPercentage * 0.99f + 0.01f, 0f, 1f);
    }

    public void DisplayComplete(int characterId)
    {
        // Nothing in this look depends on time, so repeated calls can skip all of it.
        if (State == ExplorationState.ExplorationComplete) return;
        State = ExplorationState.ExplorationComplete;
        ShowCharacter(characterId);
        // Coming from a running exploration, the default pin is already off, so only the exploring
        // pin is seen to turn.
        PlayPinSpin();
        SetName();
        if (TimeLeftText is not null) TimeLeftText.Value = Texts.Get("exploration_complete_short");
        if (TimeLeftGauge is not null) TimeLeftGauge.FillAmount = 1f;
        CheckImage?.SetActive(true);
        NotificationImage?.SetActive(true);
        StartNotificationBounce();
        Character?.PlayAnimationLoop("idle");
    }

    public void SetExplorationSeenByPlayer()
    {
        // Clearing the flag as well as the icon keeps a later DisplayDefault from showing the tag
        // again.
        IsNew = false;
        IsNewIcon?.SetActive(false);
    }

    /// <summary>
    /// Restores name, colour and pin shade, because a badge can go straight from locked to running
    /// or finished.
    /// </summary>
    private void SetName()
    {
        if (LocationText is null) return;
        LocationText.Key = "exploration_" + ((int)Location).ToString(System.Globalization.CultureInfo.InvariantCulture);
        LocationText.Target!.Color = Color.White;
        DefaultPinDarkOverlay?.SetActive(false);
    }

    private void ShowCharacter(int characterId)
    {
        if (Character is null) return;
        Character.GameObject.SetActive(true);
        Character.SetSkeletonGraphicOnce(characterId);
    }

    /// <summary>The pin turns edge-on, swaps to the exploring pin and turns back, while the time box fades in.</summary>
    private void PlayPinSpin()
    {
        // All three parts are needed; if one is missing, the pins stay as they are and the time
        // box is not faded in.
        if (DefaultPin is null || ExploringPin is null || TimeLeftContainer is null) return;
        var pin = DefaultPin.RectTransform;
        var exploring = ExploringPin.RectTransform;
        // Takes 0.2 s: 0.1 s to close the first pin, the swap, then 0.1 s in which the second
        // opens and the box fades in together. The link ties the sequence to the badge's object.
        Tweens.Sequence()
            .Append(Tweens.To(() => pin.LocalScale.X, x => pin.LocalScale = pin.LocalScale with { X = x }, 0f, 0.1f))
            .AppendCallback(() =>
            {
                DefaultPin.GameObject.SetActive(false);
                // Restored while the pin is off, so it has full width when next shown.
                pin.LocalScale = Vector3.One;
                ExploringPin.GameObject.SetActive(true);
                // Starts edge-on, so that it opens from where the other pin closed.
                exploring.LocalScale = exploring.LocalScale with { X = 0f };
                TimeLeftContainer.GameObject.SetActive(true);
            })
            .Append(Tweens.To(() => exploring.LocalScale.X, x => exploring.LocalScale = exploring.LocalScale with { X = x }, 1f, 0.1f))
            .Join(TimeLeftContainer.FadeTo(1f, 0.1f))
            .SetLink(GameObject);
    }

    private void StartNotificationBounce()
    {
        if (NotificationImage is null) return;
        var t = NotificationImage.Transform;
        // Taken as the bounce starts and used as the point to return to. One loop lasts 0.9 s: 0.2
        // s to a point 40 units away, 0.2 s back, then a 0.5 s pause.
        float rest = t.AnchoredPosition.Y;
        _notificationTween = Tweens.Sequence()
            .Append(Tweens.To(() => t.AnchoredPosition.Y, y => t.AnchoredPosition = t.AnchoredPosition with { Y = y }, rest - 40f, 0.2f))
            .Append(Tweens.To(() => t.AnchoredPosition.Y, y => t.AnchoredPosition = t.AnchoredPosition with { Y = y }, rest, 0.2f).SetEase(Ease.OutBounce))
            .AppendInterval(0.5f)
            .SetLoops(-1, LoopType.Restart)
            .SetLink(GameObject);
    }

    private void KillNotification()
    {
        _notificationTween?.Kill(true);
        // Cleared so that a second call does nothing.
        _notificationTween = null;
    }

    /// <summary>
    /// Hiding the badge stops the bounce. After ResetLook, the next DisplayComplete starts a new
    /// one.
    /// </summary>
    protected override void OnDisable() => KillNotification();
}
