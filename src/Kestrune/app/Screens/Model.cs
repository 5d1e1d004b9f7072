using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Tutorials;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>A screen's state and logic.</summary>
public abstract class Model : RestrictedModel
{
    public Action<bool>? OnShowHeader { get; set; }
    public Action<bool>? OnShowFooter { get; set; }
    public Action<HeaderUpdateEvent>? OnUpdateHeader { get; set; }

    /// <summary>Whether this screen shows the header (only when <see cref="PreserveHeader"/> is false).</summary>
    public bool ShowHeaderSetting { get; set; }
    public bool ShowFooterSetting { get; set; }
    /// <summary>When true the screen leaves the header as it found it.</summary>
    public bool PreserveHeader { get; set; } = true;
    public bool PreserveFooter { get; set; } = true;

    /// <summary>Whether the screen's start sequence has bound it to its view (<see cref="LiveScreens"/>).</summary>
    public bool IsLive { get; private set; }

    internal void MarkLive()
    {
        IsLive = true;
        LiveScreens.BecameLive(this);
    }

    protected sealed override void Awake()
    {
    }

    protected sealed override void Start()
    {
    }

    public virtual void PreInit() => Init();

    protected abstract void Init();

    public void PostBind()
    {
        try
        {
            ApplyHeader();
            ApplyFooter();
        }
        catch (Exception exception)
        {
            // Reported as unhandled; the caller's start sequence goes on.
            Log.Exception(exception);
        }
    }

    private void ApplyHeader()
    {
        if (PreserveHeader)
        {
            return;
        }
        OnShowHeader?.Invoke(ShowHeaderSetting);
        if (ShowHeaderSetting)
        {
            UpdateHeader();
        }
    }

    private void ApplyFooter()
    {
        if (PreserveFooter)
        {
            return;
        }
        OnShowFooter?.Invoke(ShowFooterSetting);
    }

    /// <summary>Asks the persistent header to redraw from the player's state; the two amounts replace the
    /// stored values for this one update.</summary>
    public void UpdateHeader(object? unlockedContentContainer = null, Action? onComplete = null,
        Optional<long> goldAmount = default, Optional<int> shopExpAmount = default)
    {
        if (!PersistentView.Instance.IsHeaderVisible)
        {
            Log.Warning("Updating non-visible header.");
            onComplete?.Invoke();
            return;
        }
        var source = HeaderDataSource.Current;
        var data = new HeaderData(
            shopExpAmount.HasValue ? shopExpAmount.Value : source.ShopExp,
            source.AlchemyExp,
            source.FreeGem + source.PaidGem,
            goldAmount.HasValue ? goldAmount.Value : source.FreeGold,
            source.DisplayItemRating);
        OnUpdateHeader?.Invoke(new HeaderUpdateEvent(data, unlockedContentContainer, onComplete));
    }

    public void ShowGemPurchase()
    {
        if (TutorialService.IsTutorialRunning)
        {
            return;
        }
        SceneLoader.TransitionToScene(SceneName.PurchaseGems, LoadSceneMode.Additive);
    }

    /// <summary>Opens the game-wide message dialog.</summary>
    public static void DisplaySimpleDialog(string title, string body, CommonDialogButtonData[]? buttonArray,
        bool displayReturnButton, Action? onClickReturn = null)
    {
        SceneLoader.TransitionToScene(SceneName.CommonDialogMessageSceneName, LoadSceneMode.Additive, model =>
        {
            var dialog = (IDialogMessageModel)model;
            dialog.TitleText = title;
            dialog.Body = body;
            dialog.ButtonArray = buttonArray;
            dialog.IsReturnButtonActive = displayReturnButton;
            dialog.OnReturn = onClickReturn;
        });
    }
}
