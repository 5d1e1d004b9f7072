/*
 * Shows the detail scene and switches between the before panel and the running panel. Init
 * prepares the child views, hides the running panel and slides the book in. A start puts the
 * flavour text on both panels and hides the before panel, whose completion callback lets the model
 * call ShowDuringExploration. The landscape layers scroll while the run is displayed and stop at
 * its end. IsBookIn and OpenItemList together decide whether the back button is visible.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The detail scene's book over a four-layer scrolling landscape; it holds the before and running panels.</summary>
public sealed class ExplorationDetailsView : View
{
    public const float BookStartX = 1080f;

    public Action? OnBeforeExplorationHidden { get; set; }
    public Action? OnBackButtonDown { get; set; }
    public Action? OnReceiveItems { get; set; }

    public CanvasGroup? BookCanvasGroup { get; set; }
    public Text? Title { get; set; }
    public ScrollingRawImage? Front { get; set; }
    public ScrollingRawImage? Middle1 { get; set; }
    public ScrollingRawImage? Middle2 { get; set; }
    public ScrollingRawImage? Back { get; set; }
    public KSButton? BackButton { get; set; }
    public ExplorationDetailsCharacterManager? CharacterManager { get; set; }
    public BeforeExplorationDetailsView? BeforeExplorationDetailsView { get; set; }
    public CanvasGroup? DuringExplorationCanvasGroup { get; set; }
    public DuringExplorationView? DuringExplorationView { get; set; }
    public GameObject? DetailsParent { get; set; }
    public ExplorationItemDetailsView? OpenItemList { get; private set; }

    public bool IsBookIn { get; private set; }

    /// <summary>
    /// Leaves out layers that are not set, so the scrolling loops need no null checks.
    /// </summary>
    private IEnumerable<ScrollingRawImage> Layers => new[] { Front, Middle1, Middle2, Back }.OfType<ScrollingRawImage>();

    public override void Init()
    {
        BeforeExplorationDetailsView?.Init();
        DuringExplorationView?.Init();
        CharacterManager?.Init();
        if (DuringExplorationView is not null) DuringExplorationView.OnRequestScrollChangeState = PlayScroll;
        BackButton?.OnClick.AddListener(() => OnBackButtonDown?.Invoke());
        // Hidden until the book has arrived, so the scene cannot be left through this button
        // during the slide.
        BackButton?.GameObject.SetActive(false);
        DuringExplorationView?.ReceiveButton?.OnClick.AddListener(() => OnReceiveItems?.Invoke());
        if (DuringExplorationCanvasGroup is not null)
        {
            DuringExplorationCanvasGroup.Alpha = 0f;
            DuringExplorationCanvasGroup.GameObject.SetActive(false);
        }
        if (BookCanvasGroup is null) return;
        var book = BookCanvasGroup.RectTransform;
        BookCanvasGroup.Interactable = false;
        book.LocalPosition = book.LocalPosition with { X = BookStartX };
        // Waits 0.2 seconds and then slides from 1080 to 0 in another 0.2, so the book accepts
        // input after about 0.4 seconds.
        Tweens.Sequence()
            .AppendInterval(0.2f)
            .Append(Tweens.To(() => book.LocalPosition.X, x => book.LocalPosition = book.LocalPosition with { X = x }, 0f, 0.2f).SetEase(Ease.OutSine))
            .AppendCallback(() =>
            {
                BookCanvasGroup.Interactable = true;
                IsBookIn = true;
                // If the item list is already open when the slide ends, the button stays hidden,
                // and closing the list brings it back.
                BackButton?.GameObject.SetActive(OpenItemList is null);
            })
            .SetLink(GameObject);
    }

    public void SetHeader(ExplorationDetailsData data)
    {
        if (Title is not null) Title.Value = data.Title;
        if (Front is not null) Front.Texture = data.Background.Front;
        if (Middle1 is not null) Middle1.Texture = data.Background.Middle1;
        if (Middle2 is not null) Middle2.Texture = data.Background.Middle2;
        if (Back is not null) Back.Texture = data.Background.Background;
    }

    public void UpdateBeforeExplorationData(BeforeExplorationData data) => BeforeExplorationDetailsView?.Apply(data);

    public void ShowBeforeExploration() => BeforeExplorationDetailsView?.Show();

    /// <summary>
    /// Also used when a running exploration is reopened, where no start animation has hidden the
    /// before panel; hence the instant hide. The object is activated before the fade, which rises
    /// from the alpha of 0 set in Init.
    /// </summary>
    public void ShowDuringExploration()
    {
        BeforeExplorationDetailsView?.HideInstant();
        if (DuringExplorationCanvasGroup is not null)
        {
            DuringExplorationCanvasGroup.GameObject.SetActive(true);
            DuringExplorationCanvasGroup.FadeTo(1f, 0.5f).SetLink(GameObject);
        }
        PlayScroll(true);
    }

    /// <summary>
    /// The text goes to both panels so that it stays the same when one replaces the other. Without
    /// a before panel there is no hiding to wait for, so the callback runs at once and the flow
    /// still reaches the running display.
    /// </summary>
    public void StartExploration(string flavorText)
    {
        BeforeExplorationDetailsView?.SetFlavorText(flavorText);
        DuringExplorationView?.SetFlavorText(flavorText);
        if (BeforeExplorationDetailsView is null)
        {
            OnBeforeExplorationHidden?.Invoke();
            return;
        }
        BeforeExplorationDetailsView.HideWithStart(() => OnBeforeExplorationHidden?.Invoke());
    }

    /// <summary>
    /// Shows the grade and the final report on the running panel, which stays open so that its
    /// receive button can be used.
    /// </summary>
    public void StopExploration(ExplorationResult result)
    {
        DuringExplorationView?.ApplyComplete(result.Grade);
        DuringExplorationView?.SetFlavorText(result.FlavourText);
        foreach (var layer in Layers) layer.StopScroll(false);
    }

    public void PlayScroll(bool value)
    {
        foreach (var layer in Layers)
        {
            if (value) layer.StartScroll();
            else layer.StopScroll(false);
        }
    }

    /// <summary>
    /// A second request while the list is open is ignored. OpenItemList is set before Init, and the
    /// close callback clears it, which allows the list to be opened again.
    /// </summary>
    public void DisplayAvailableItems(IReadOnlyList<ExplorationItemDetailsViewEntry> items)
    {
        if (OpenItemList is not null) return;
        BackButton?.GameObject.SetActive(false);
        OpenItemList = ExplorationItemDetailsView.Build(DetailsParent ?? GameObject);
        OpenItemList.Init(items, () =>
        {
            OpenItemList = null;
            // The list may be closed before the book has arrived; the button then stays hidden
            // until the slide's own callback shows it.
            BackButton?.GameObject.SetActive(IsBookIn);
        });
    }

    /// <summary>
    /// Releases the sound source while the character manager still exists.
    /// </summary>
    public void OnUnloadScene() => CharacterManager?.Close();

    public IButtonDescription? StartButton() =>
        BeforeExplorationDetailsView?.StartExplorationButton is { } b ? new KSButtonDescription(b) : null;

    public IButtonDescription? CompleteButton() =>
        DuringExplorationView?.ReceiveButton is { } b ? new KSButtonDescription(b) : null;

    public void SetIsInteractable(bool isInteractable)
    {
        if (BookCanvasGroup is not null) BookCanvasGroup.Interactable = isInteractable;
    }
}
