/*
 * Plays the homecoming and passes the player's taps on. Init puts the scene into its waiting
 * state, ShowResult runs the walk and the item pops side by side and then brings in the receive
 * button, and AcquireItems fades the scene out. Init has to run before ShowResult, whose button
 * fade starts from the alpha of 0 set there. Taps, the end of the show and the end of the fade-out
 * leave through callbacks that ExplorationResultsPresenter ties to the model.
 */
using Kestrune.Api;
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The explorer walking home to the shop's main character while the items pop into the grid.</summary>
public sealed class ExplorationResultsView : View
{
    public const float TotalAnimationDuration = 1.73f;
    public const float WalkTargetX = -105f;

    public KSButton? AcquireItemsButton { get; set; }
    public KSButton? OutsideArea { get; set; }
    public CanvasGroup? ReceiveButtonGroup { get; set; }
    public CanvasGroup? RootCanvasGroup { get; set; }
    public GameObject? ItemsParent { get; set; }
    public GameObject? ItemScrollTapBlock { get; set; }
    public SkeletonCharacter? ExplorationCharacter { get; set; }
    public SkeletonCharacter? HomeCharacter { get; set; }

    public Action? OnAnimationComplete { get; set; }
    public Action? OnAcquireItems { get; set; }
    public Action? OnExitComplete { get; set; }

    public List<GameObject> Cells { get; } = [];

    public override void Init()
    {
        AcquireItemsButton?.OnClick.AddListener(() => OnAcquireItems?.Invoke());
        OutsideArea?.OnClick.AddListener(() => OnAcquireItems?.Invoke());
        if (ReceiveButtonGroup is not null)
        {
            ReceiveButtonGroup.Alpha = 0f;
            ReceiveButtonGroup.GameObject.SetActive(false);
        }
        // The outside area stays dead until ShowResult's closing callback, so a tap cannot ask for
        // the items while they still pop in.
        OutsideArea?.SetIsInteractable(false);
        HomeCharacter?.Initialize(false);
        HomeCharacter?.SetSkeletonGraphicOnce(1);
        HomeCharacter?.PlayAnimationLoop("idle");
        if (RootCanvasGroup is not null)
        {
            RootCanvasGroup.Interactable = false;
            RootCanvasGroup.Alpha = 0f;
            RootCanvasGroup.FadeTo(1f, 0.2f).OnComplete(() => RootCanvasGroup.Interactable = true).SetLink(GameObject);
        }
        ItemScrollTapBlock?.SetActive(true);
    }

    public void ShowResult((int CharacterId, IReadOnlyList<ExplorationResultItem> Items) result)
    {
        Tweens.Sequence()
            .Append(BuildWalkAnimation(result.CharacterId, TotalAnimationDuration))
            .Join(BuildItemSequence(result.Items, TotalAnimationDuration))
            .AppendCallback(() =>
            {
                ItemScrollTapBlock?.SetActive(false);
                if (ReceiveButtonGroup is not null)
                {
                    ReceiveButtonGroup.GameObject.SetActive(true);
                    // The end is reported only after the button's 0.2 s fade. The outside area
                    // opens at once, but the model ignores a tap until that report has reached it.
                    ReceiveButtonGroup.FadeTo(1f, 0.2f).OnComplete(() => OnAnimationComplete?.Invoke()).SetLink(GameObject);
                }
                else
                {
                    OnAnimationComplete?.Invoke();
                }
                OutsideArea?.SetIsInteractable(true);
            })
            .SetLink(GameObject);
    }

    public Tween BuildWalkAnimation(int characterId, float total)
    {
        var explorer = ExplorationCharacter!;
        HomeCharacter?.PlayAnimationLoop("idle");
        explorer.Initialize(false);
        explorer.SetSkeletonGraphicOnce(characterId);
        explorer.PlayAnimationLoop("walk");
        var t = explorer.GameObject.Transform;
        // Only X is tweened, from wherever the figure stands: the scene places it at 330, so it
        // covers 435 units to the left in the given time.
        return Tweens.To(() => t.AnchoredPosition.X, x => t.AnchoredPosition = t.AnchoredPosition with { X = x }, WalkTargetX, total)
            .OnComplete(() =>
            {
                explorer.PlayAnimationLoop("idle");
                GreetAsync().LogExceptionsFromTaskAsync();
            });
    }

    private async Task GreetAsync()
    {
        if (HomeCharacter is null) return;
        await HomeCharacter.PlayAnimationOnce("welcomeback");
        // The view may have been destroyed while the greeting played, so it is checked again
        // before the figure is touched.
        if (EngineObject.IsAlive(this)) HomeCharacter.PlayAnimationLoop("idle");
    }

    public Tween BuildItemSequence(IReadOnlyList<ExplorationResultItem> items, float total)
    {
        var sequence = Tweens.Sequence();
        sequence.AppendInterval(0f);
        var seen = new HashSet<int>();
        // Items are sorted by id, and the original index settles ties, so stacks of the same item
        // stay side by side in the order they came.
        var ordered = items.Select((item, index) => (item, index)).OrderBy(p => p.item.ItemInfo.Id).ThenBy(p => p.index).Select(p => p.item).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            var item = ordered[i];
            // Only the first stack of a new item gets the mark: for two new stacks of id 7, the
            // second Add returns false.
            bool isNew = item.ItemInfo.IsNew && seen.Add(item.ItemInfo.Id);
            var cell = ExplorationResultItemView.Build(ItemsParent!, item.ItemInfo.Id, item.ItemInfo.NumberOfItems, isNew, item.IsRare);
            cell.SetActive(false);
            Cells.Add(cell);
            var t = cell.Transform;
            // Starts are spread evenly over the total: four items in 1.73 s begin at 0, 0.43, 0.87
            // and 1.30 s. Each pop takes 0.2 s, so from nine items on the last one ends slightly
            // after the total. An empty list never reaches this division.
            sequence.Insert(total / ordered.Count * i, Tweens.Sequence()
                .AppendCallback(() =>
                {
                    cell.SetActive(true);
                    t.LocalScale = Vector3.Zero;
                })
                .Append(t.ScaleTo(1.2f, 0.1f))
                .Append(t.ScaleTo(1f, 0.1f)));
        }
        return sequence;
    }

    public IButtonDescription? RequestAcquireItemsButton() => AcquireItemsButton is null ? null : new KSButtonDescription(AcquireItemsButton);

    public void AcquireItems()
    {
        if (RootCanvasGroup is null)
        {
            OnExitComplete?.Invoke();
            return;
        }
        // Input is cut off before the fade, so no further tap lands while the scene is leaving;
        // OnExitComplete then unloads it.
        RootCanvasGroup.Interactable = false;
        RootCanvasGroup.FadeTo(0f, 0.2f).OnComplete(() => OnExitComplete?.Invoke()).SetLink(GameObject);
    }
}
