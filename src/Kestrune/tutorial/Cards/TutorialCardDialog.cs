/*
 * Builds and runs the modal that pages through a tutorial card set. Build assembles the hierarchy
 * and wires the parts together but loads no page; Init must follow, once, to attach the listeners
 * and load the keys. From then on the pager leads: its page change hides both buttons and starts a
 * timer that reveals the one fitting that page. The next button only asks the pager to move, so
 * taps and swipes end in the same handler.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Tutorials;

/// <summary>
/// A card set on the persistent canvas, above every scene: its pages in a pager that is swiped or turned with the
/// next button, and a close button on the last page. A button shows 0.4 s after its page, so a quick tap does not
/// skip a page unread; closing fades the dialog out, then the caller's follow-up runs and the dialog goes.
/// </summary>
public sealed class TutorialCardDialog : ScriptBehaviour
{
    public const float ButtonRevealSecs = 0.4f;
    public const float CloseFadeSecs = 0.2f;
    public static readonly Vector2 PanelSize = new(920f, 1560f);

    /// <summary>
    /// The reveal timer of the current page's button; a page change kills it before starting its
    /// own.
    /// </summary>
    private Sequence? _pendingReveal;
    private Action? _onOk;
    private bool _closing;

    public TutorialCardPagingView PagingView { get; set; } = null!;
    public KSButton NextButton { get; set; } = null!;
    public KSButton CloseButton { get; set; } = null!;
    public DialogAnimation DialogAnimation { get; set; } = null!;
    public TutorialCardSpriteProvider SpriteProvider { get; set; } = null!;

    /// <summary>The page keys shown.</summary>
    public IReadOnlyList<string> Images => PagingView.Keys;

    public void Init(IReadOnlyList<string> images, Action? onOk)
    {
        _onOk = onOk;
        PagingView.Sprites = SpriteProvider;
        CloseButton.OnClick.AddListener(Close);
        CloseButton.GameObject.SetActive(false);
        NextButton.OnClick.AddListener(() =>
        {
            // Hidden before the move, so a second tap during the page turn finds no button and
            // cannot skip a page.
            NextButton.GameObject.SetActive(false);
            PagingView.LoadAdjacentPage(1, true);
        });
        // Subscribed before UpdateData, because loading the first page announces it and that call
        // starts the reveal of its button.
        PagingView.OnPageChanged.Subscribe(GameObject, OnPageChanged);
        PagingView.UpdateData(images);
        // Taps stay blocked until the fade-in completes and disposes the scope.
        var block = TapBlocker.CreateScope();
        DialogAnimation.FadeIn(onComplete: block.Dispose);
    }

    private void OnPageChanged(int page)
    {
        NextButton.GameObject.SetActive(false);
        CloseButton.GameObject.SetActive(false);
        // Without this, a swipe within 0.4 s would let the earlier page's timer show its button on
        // the new page.
        _pendingReveal?.Kill();
        // Page indexes start at 0: of 3 pages, index 2 is the last (2 >= 3 - 1). An unknown count
        // is treated as last, so the dialog can still be closed.
        bool last = PagingView.NumberOfPages is not { } count || page >= count - 1;
        _pendingReveal = Tweens.DelayedCall(ButtonRevealSecs, () => (last ? CloseButton : NextButton).GameObject.SetActive(true), unscaled: true)
            .SetLink(GameObject);
    }

    private void Close()
    {
        // The close button stays active during the fade; the flag keeps a second press from
        // starting another fade and running the follow-up twice.
        if (_closing) return;
        _closing = true;
        DialogAnimation.FadeOut(() =>
        {
            try
            {
                _onOk?.Invoke();
            }
            finally
            {
                // Placed in finally so that an exception in the follow-up does not leave the
                // dialog on screen. The check covers a follow-up that has already destroyed it.
                if (IsAlive(GameObject)) Destroy(GameObject);
            }
        }, CloseFadeSecs, resetAlpha: false);
    }

    public static TutorialCardDialog Build(RectTransform parent)
    {
        var root = new GameObject("TutorialCardDialog", parent);
        root.Transform.Stretch();
        var group = root.AddComponent<CanvasGroup>();
        Ui.Image(root, Theme.Backdrop);
        var panel = Ui.Rect(root, "Card", new Vector2(540f, 960f), PanelSize);
        Ui.Panel(panel, Theme.Paper);

        // A margin of 30 plus half the page height (1120 / 2) gives a centre of 590, so a page
        // spans 30 to 1150 and ends above the dots at 1200.
        var pages = Ui.Rect(panel, "Pages", new Vector2(PanelSize.X / 2f, 30f + TutorialCardPagingItem.Size.Y / 2f), TutorialCardPagingItem.Size);
        pages.AddComponent<RectMask>();
        var pager = pages.AddComponent<TutorialCardPagingView>();
        pager.CanLoop = false;
        pager.UsesPageButtons = false;
        pager.ItemPrefab = TutorialCardPagingItem.Build;

        var dots = Ui.Rect(panel, "Indicator", new Vector2(PanelSize.X / 2f, 1200f), new Vector2(400f, 40f));
        var layout = dots.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = 18;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var indicator = dots.AddComponent<PageIndicator>();
        indicator.ActiveSprite = indicator.InactiveSprite = KitArt.Panel;
        indicator.ActiveColor = Theme.Accent;
        indicator.InactiveColor = Theme.RowFill;
        indicator.IndicatorPrefab = dotParent =>
        {
            var dot = Ui.Image(new GameObject("Dot", dotParent), Color.White, raycastTarget: false);
            dot.RectTransform.SizeDelta = new Vector2(28f, 28f);
            return dot;
        };
        pager.PageIndicator = indicator;

        var buttons = Ui.Rect(panel, "Buttons", new Vector2(PanelSize.X / 2f, 1400f), new Vector2(PanelSize.X, 160f));
        // Next and close share one spot, which works because OnPageChanged leaves at most one of
        // them active.
        var next = Ui.Button(buttons, "Next", new Vector2(PanelSize.X / 2f, 80f), new Vector2(420f, 120f), ButtonStyle.Primary, "ui_next").AsBackTarget();
        var close = Ui.Button(buttons, "Close", new Vector2(PanelSize.X / 2f, 80f), new Vector2(420f, 120f), ButtonStyle.Primary, "common_dialog_ok").AsBackTarget();

        var animation = root.AddComponent<DialogAnimation>();
        animation.CanvasGroup = group;
        animation.DialogBody = panel.Transform;

        // Between a page and its button the back key has nothing to press: it waits, and asks nothing.
        root.AddComponent<BackKeyHold>();
        var dialog = root.AddComponent<TutorialCardDialog>();
        dialog.PagingView = pager;
        // The cards show over a tutorial's held screen and take its taps.
        next.LetThroughHeld = close.LetThroughHeld = true;
        dialog.NextButton = next;
        dialog.CloseButton = close;
        dialog.DialogAnimation = animation;
        dialog.SpriteProvider = root.AddComponent<TutorialCardSpriteProvider>();
        return dialog;
    }
}
