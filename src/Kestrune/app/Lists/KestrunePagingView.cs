using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.EventSystems;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The pager of the game's screens: next and previous buttons, an optional dot row and a swipe sound.</summary>
public abstract class KestrunePagingView<TItem> : PagingView<TItem> where TItem : PagingViewItem
{
    public const string SwipeSoundKey = "audioclip_6_demon1";
    public const string MissingButtonsMessage = "Either Next/Previous button is not set. Both buttons are required.";

    /// <summary>Off for a pager that is only swiped and turned by its own timer (the footer's sale banner): it has no
    /// page-turn buttons by design, so their absence is no fault to warn of.</summary>
    public bool UsesPageButtons { get; set; } = true;

    public KSButton? NextButton { get; set; }
    public KSButton? PreviousButton { get; set; }
    public PageIndicator? PageIndicator { get; set; }
    public bool EnableSwipeSoundEffect { get; set; } = true;

    protected override void InitInner()
    {
        if (EnableSwipeSoundEffect)
        {
            LoadSwipeSoundAsync().LogExceptionsFromTaskAsync();
        }
        if (NextButton is not { } next || PreviousButton is not { } previous)
        {
            if (UsesPageButtons || NextButton is not null || PreviousButton is not null)
            {
                Log.Warning(MissingButtonsMessage);
            }
        }
        else
        {
            next.OnClick.AddListener(() => LoadAdjacentPage(1, true));
            previous.OnClick.AddListener(() => LoadAdjacentPage(-1, true));
            OnNumberOfPagesChanged.Subscribe(GameObject, count =>
            {
                next.GameObject.SetActive(count != 1);
                previous.GameObject.SetActive(count != 1);
            });
            if (!CanLoop)
            {
                OnPageChanged.Subscribe(GameObject, page =>
                {
                    next.GameObject.SetActive(false);
                    previous.GameObject.SetActive(false);
                    if (NumberOfPages is { } count && page < count - 1) next.GameObject.SetActive(true);
                    if (page > 0) previous.GameObject.SetActive(true);
                });
            }
        }
        if (PageIndicator is { } indicator)
        {
            OnNumberOfPagesChanged.Subscribe(GameObject, count =>
            {
                indicator.GameObject.SetActive(count != 1);
                indicator.SetNumberOfPages(count);
            });
            OnPageChanged.Subscribe(GameObject, indicator.SetPage);
        }
    }

    private async Task LoadSwipeSoundAsync() =>
        SetSwipeSoundEffect(await KSAssetLoader.Instance.LoadAssetOnceAsync<AudioClip>(SwipeSoundKey));
}
