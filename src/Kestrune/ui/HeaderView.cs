using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune.Common.Header;

/// <summary>What the header draws: levels come from experience, currencies as they are.</summary>
public sealed record HeaderData(int ShopExp, int AlchemyExp, int GemCount, long GoldCount, int DisplayItemRating);

/// <summary>One header update: the values, the content the answer unlocked (may be none) and a callback.</summary>
public sealed record HeaderUpdateEvent(HeaderData HeaderData, object? UnlockedContent, Action? OnComplete);

/// <summary>Where the header takes the player's values from; the player-state store plugs in here.</summary>
public interface IHeaderDataSource
{
    int ShopExp { get; }
    int AlchemyExp { get; }
    int FreeGem { get; }
    int PaidGem { get; }
    long FreeGold { get; }
    int DisplayItemRating { get; }
}

public static class HeaderDataSource
{
    public static IHeaderDataSource Current { get; set; } = new UserDataHeaderSource();

    [ResetOnRun]
    private static void ResetRunState() => Current = new UserDataHeaderSource();
}

/// <summary>The header bar of the persistent layer. This is its least form: it shows the currencies and the
/// buy-gems button and runs updates one at a time; levels, gauges and level-up plays come with the shared UI.</summary>
public sealed class HeaderView : ScriptBehaviour
{
    private Task _lastUpdate = Task.CompletedTask;

    public Action? OnRequestGemPurchase { get; set; }

    public KSButton? BuyGemsButton { get; set; }
    public Text? GoldText { get; set; }
    public Text? GemText { get; set; }

    public HeaderData? Shown { get; private set; }
    public int UpdateCount { get; private set; }

    public void Initialize()
    {
        if (BuyGemsButton is not null)
        {
            BuyGemsButton.OnClick.RemoveAllListeners();
            BuyGemsButton.OnClick.AddListener(() => OnRequestGemPurchase?.Invoke());
        }
    }

    /// <summary>Forgets what is shown, so that the next update draws its values without animation (a new login).</summary>
    public void ResetData() => Shown = null;

    public Task UpdateHeaderAsync(HeaderUpdateEvent headerUpdateEvent)
    {
        var previous = _lastUpdate;
        _lastUpdate = RunAsync(previous, headerUpdateEvent);
        return _lastUpdate;
    }

    private async Task RunAsync(Task previous, HeaderUpdateEvent update)
    {
        await previous.SuppressCancellationThrow();
        using (DialogIsolator.CreateScope())
        {
            Draw(update.HeaderData);
            UpdateCount++;
        }
        update.OnComplete?.Invoke();
    }

    private void Draw(HeaderData data)
    {
        Shown = data;
        if (GoldText is not null)
        {
            GoldText.Value = DigitLimiter.TrimDigits(data.GoldCount);
        }
        if (GemText is not null)
        {
            GemText.Value = DigitLimiter.TrimDigits(data.GemCount);
        }
    }

    internal static HeaderView Build(GameObject parent)
    {
        var bar = Ui.Rect(parent, "Header", new Vector2(540, 80), new Vector2(1080, 160));
        Ui.Image(bar, new Color(0.22f, 0.16f, 0.28f, 0.92f)).Sprite = null;
        var header = bar.AddComponent<HeaderView>();
        var gold = Ui.Rect(bar, "Gold", new Vector2(300, 80), new Vector2(360, 90));
        Ui.Panel(gold, new Color(0, 0, 0, 0.35f), raycastTarget: false);
        header.GoldText = Ui.Label(gold, "Value", "0", 44, new Color(1f, 0.86f, 0.35f));
        var gems = Ui.Rect(bar, "Gems", new Vector2(720, 80), new Vector2(300, 90));
        Ui.Panel(gems, new Color(0, 0, 0, 0.35f), raycastTarget: false);
        header.GemText = Ui.Label(gems, "Value", "0", 44, new Color(0.6f, 0.9f, 1f));
        var buy = Ui.Rect(bar, "BuyGems", new Vector2(930, 80), new Vector2(90, 90));
        Ui.Panel(buy, new Color(0.35f, 0.75f, 0.4f));
        Ui.Label(buy, "Plus", "+", 56, Color.White);
        header.BuyGemsButton = buy.AddComponent<KSButton>();
        return header;
    }
}

/// <summary>The error toast of the persistent layer: shows a text, holds it 1 s, fades it over 1 s.</summary>
public sealed class OperationErrorView : ScriptBehaviour
{
    public const float HoldSecs = 1f;
    public const float FadeSecs = 1f;
    private const float VerticalPadding = 48f;

    public CanvasGroup? Group { get; set; }
    public Text? Message { get; set; }
    public AudioClip? AppearSound { get; set; }

    /// <summary>Expands the text's macros; the text-tag expander plugs in here.</summary>
    public static Func<string, string> ExpandMacros { get; set; } = text => text;

    [ResetOnRun]
    private static void ResetRunState() => ExpandMacros = text => text;

    private Engine.Tweening.Tween? _fade;

    public void Initialize()
    {
        if (Group is not null)
        {
            Group.Alpha = 0f;
        }
    }

    public void Display(string? errorMsg)
    {
        if (string.IsNullOrEmpty(errorMsg) || Group is null || Message is null)
        {
            return;
        }
        GameObject.SetActive(true);
        SoundManager.Instance.PlaySoundEffect(AppearSound);
        Message.Value = ExpandMacros(errorMsg);
        var size = RectTransform.SizeDelta;
        RectTransform.SizeDelta = new Vector2(size.X, Message.GetPreferredHeight(size.X - 2 * VerticalPadding) + VerticalPadding);
        _fade?.Kill();
        Group.Alpha = 1f;
        var group = Group;
        _fade = Engine.Tweening.Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeSecs)
            .SetDelay(HoldSecs).SetLink(GameObject);
    }

    internal static OperationErrorView Build(GameObject parent)
    {
        var toast = Ui.Rect(parent, "OperationError", new Vector2(540, 1500), new Vector2(920, 140));
        Ui.Panel(toast, new Color(0.1f, 0.1f, 0.12f, 0.9f), raycastTarget: false);
        var view = toast.AddComponent<OperationErrorView>();
        view.Group = toast.AddComponent<CanvasGroup>();
        view.Group.BlocksRaycasts = false;
        view.Message = Ui.Label(toast, "Message", "", 38, Color.White);
        return view;
    }
}

/// <summary>The register receive animation host. Its least form completes at once; the flying coins come
/// with the shared UI.</summary>
public sealed class ReceiveGoldExpLayer : ScriptBehaviour
{
    public void ShowRegisterReceived(Home.ReceiveRegisterArgs args) => args.OnAnimationComplete?.Invoke();
}

/// <summary>The body of the missing-gems dialog.</summary>
public sealed record CommonDialogOrbsMissingData(int MissingOrbCount);

/// <summary>The header's values from the player's stored state; nothing stored reads as 0.</summary>
public sealed class UserDataHeaderSource : IHeaderDataSource
{
    private static UserDatas.User? User => UserDatas.UserData.Instance?.user;

    public int ShopExp => User?.shop_exp ?? 0;
    public int AlchemyExp => User?.alchemy_exp ?? 0;
    public int FreeGem => User?.free_gem ?? 0;
    public int PaidGem => User?.paid_gem ?? 0;
    public long FreeGold => User?.free_gold ?? 0;
    public int DisplayItemRating => UserDatas.UserData.Instance?.display_item_rank?.rating ?? 0;
}
