using System.Numerics;
using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Masterdata;
using Kestrune.PackageSaleWindow;
using Kestrune.Platform;

namespace Kestrune.Sandbox;

/// <summary>
/// The store, videos and offerwall at work against the local server: buy a gem pack or a package through the
/// store's sheet (Buy, Cancel or Fail there) and watch the header; leave a purchase delivered but unsent, quit,
/// and see the next start credit it once; play a video with each scenario of the desktop stand-in; open the
/// offerwall. A developer screen, so its texts are fixed here.
/// </summary>
public static class StorePage
{
    public const string Name = SandboxSceneNames.Store;
    public const string GemPack = "jp.kestrune.atelier.gems_60";
    public const string Package = "jp.kestrune.atelier.starter_pack";

    /// <summary>The name of the label that tells the last outcome.</summary>
    public const string StatusName = "Status";

    private static readonly Vector2 ButtonSize = new(480, 100);

    /// <summary>Centre of the button in row <paramref name="row"/>, column <paramref name="column"/> (0 or 1).</summary>
    public static Vector2 ButtonCenter(int row, int column) => new(290 + column * 500, 560 + row * 125);

    /// <summary>Height of the title row, below the header.</summary>
    public const float TitleRowY = 255f;

    public static void Build(Scene scene)
    {
        // The game's header shows over the top of this page, so its title row sits below it.
        var root = SandboxPages.Frame("Store & videos", TitleRowY);
        root.GameObject.AddComponent<HeaderWhileOpen>();
        var status = SandboxPages.Label(root, "Preparing…", new Vector2(540, 395), new Vector2(1000, 150), 34);
        status.GameObject.Name = StatusName;
        var ledger = SandboxPages.Label(root, "", new Vector2(540, 1780), new Vector2(1000, 80), 30);
        void Say(string text)
        {
            status.Value = text;
            ledger.Value = LedgerText();
            RefreshHeader();
        }

        (string Label, Func<Task<string>> Act)[] buttons =
        [
            ("Buy 60 gems", () => BuyAsync(GemPack)),
            ("Buy starter pack", () => BuyAsync(Package)),
            ("Buy, leave unsent", LeaveUnsentAsync),
            ("Recover pending", RecoverAsync),
            ("Video: reward, close", () => VideoAsync(VideoScenario.RewardThenClose)),
            ("Video: close, 3 s", () => VideoAsync(VideoScenario.CloseThenReward3s)),
            ("Video: close, 12 s", () => VideoAsync(VideoScenario.CloseThenReward12s)),
            ("Video: no reward", () => VideoAsync(VideoScenario.NoReward)),
            ("Video: show fails", () => VideoAsync(VideoScenario.ShowFails)),
            ("Video: load fails", () => VideoAsync(VideoScenario.LoadFails)),
            ("Offerwall", OfferwallAsync),
            ("Gem shop", OpenGemShopAsync),
            ("Package window", OpenPackageWindowAsync),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (label, act) = buttons[i];
            var button = SandboxPages.MakeButton(root, label, ButtonCenter(i / 2, i % 2), ButtonSize, 34);
            button.OnClick.AddListener(() => Run(act, Say));
        }
        SandboxPages.MakeButton(root, "Back to sandbox", ButtonCenter(buttons.Length / 2, 1), ButtonSize, 34)
            .OnClick.AddListener(() => SceneManager.LoadSceneAsync(SandboxSceneNames.Sandbox));
        Run(PrepareAsync, Say);
    }

    private static Task<string> OpenGemShopAsync()
    {
        SceneLoader.TransitionToScene(SceneName.PurchaseGems, LoadSceneMode.Additive);
        return Task.FromResult("Gem shop opened: its recovery row completes what \"Buy, leave unsent\" left.");
    }

    /// <summary>The package window on the best sale on offer now (as a tap on the footer banner opens it).</summary>
    private static Task<string> OpenPackageWindowAsync()
    {
        if (!ServerTime.IsSet) return Task.FromResult("Log in first: the sales need the server's clock.");
        var first = PackageSaleService.GetValidItems(onlySeen: false).FirstOrDefault();
        if (first is null) return Task.FromResult("No package sale is on offer now.");
        PackageSaleModel.Show(first.id, () => { });
        return Task.FromResult("Package window opened on sale " + first.id + ".");
    }

    private static void Run(Func<Task<string>> act, Action<string> say) => RunAsync(act, say).LogExceptionsFromTaskAsync();

    private static async Task RunAsync(Func<Task<string>> act, Action<string> say)
    {
        string text;
        try
        {
            text = await act();
        }
        catch (Exception e)
        {
            text = "Failed: " + e.Message;
        }
        say(text);
    }

    /// <summary>Data, a player on the server, the store started; then whatever the store delivered again is completed.</summary>
    private static async Task<string> PrepareAsync()
    {
        if (MasterData.Instance is null) await MasterData.ForceUpdateAsync();
        if (Localization.Instance is null) await Localization.ForceUpdateAsync();
        if (string.IsNullOrEmpty(GameSetting.SessionId) && !await LoginService.RegisterUser()) return "Could not register a player on the server.";
        if (await LoginService.LoginUser() is null) return "Could not log in.";
        RewardedAdManager.Initialize();
        if (!IapService.Instance.IsInitialized)
        {
            var started = new TaskCompletionSource<string?>();
            IapService.Instance.InitStoreIap(() => started.TrySetResult(null), text => started.TrySetResult(text));
            if (await started.Task is { } error) return "The store did not start: " + error.Replace('\n', ' ');
            await GameDelay.Seconds(0.2f, realtime: true); // re-deliveries arrive a frame apart
        }
        var recovered = await StorePurchases.RecoverPendingAsync();
        return recovered.Count == 0
            ? "Ready. Buy something: the store's sheet asks Buy, Cancel or Fail."
            : "Ready. The store delivered again and the server credited: " + string.Join(", ", recovered.Select(Describe));
    }

    private static async Task<string> BuyAsync(string id)
    {
        var result = await StorePurchases.BuyAsync(id);
        return result.Outcome == PurchaseOutcome.NotBought ? $"Not bought: {result.Failure}" : Describe(result);
    }

    /// <summary>Buys, but the game "quits" before sending: the purchase stays unconfirmed in the store's ledger.</summary>
    private static async Task<string> LeaveUnsentAsync()
    {
        var got = new TaskCompletionSource<string>();
        IapService.Instance.PurchaseItem(GemPack, _ => got.TrySetResult("Delivered and not sent. Quit now: the next start credits it once."),
            reason => got.TrySetResult("Not bought: " + reason));
        return await got.Task;
    }

    private static async Task<string> RecoverAsync()
    {
        var recovered = await StorePurchases.RecoverPendingAsync();
        return recovered.Count == 0 ? Texts.Get("no_incomplete_purchase", "No unfinished purchases.") : string.Join(", ", recovered.Select(Describe));
    }

    private static string Describe(PurchaseResult result) => $"{result.Product?.Metadata.LocalizedTitle ?? "?"}: {result.Outcome}";

    private sealed class SandboxVideo : VideoAdProcessor
    {
        public override MovieRewardCategory VideoCategory => MovieRewardCategory.HomeSellOutInstantly;
        public override string PlacementName => "SANDBOX_VIDEO";
        public override bool IsVideoAdAvailable() => true;
    }

    private static Task<string> VideoAsync(VideoScenario scenario)
    {
        if (PlatformServices.Current.RewardedVideo is LocalRewardedVideoAds ads) ads.Scenario = scenario;
        var outcome = new TaskCompletionSource<string>();
        var offer = new SandboxVideo
        {
            OnVideoSuccess = () => outcome.TrySetResult($"Video ({scenario}): rewarded."),
            OnVideoFailOrCanceled = () => outcome.TrySetResult($"Video ({scenario}): failed or cancelled."),
        };
        offer.TryDisplayVideoAdDialog().LogExceptionsFromTaskAsync();
        return outcome.Task;
    }

    private static Task<string> OfferwallAsync()
    {
        var outcome = new TaskCompletionSource<string>();
        var client = new OfferwallClient(text => outcome.TrySetResult("Offerwall: " + text));
        client.Show(() => outcome.TrySetResult("Offerwall shown."));
        return outcome.Task;
    }

    private static string LedgerText()
    {
        if (PlatformServices.Current.Store is not LocalStoreService store) return "";
        var entries = store.Ledger.Entries;
        return $"Store ledger: {entries.Count} sold, {entries.Count(e => !e.Confirmed)} unconfirmed";
    }

    private static void RefreshHeader() => PurchaseRecovery.RefreshHeader();

    /// <summary>Shows the persistent header while the page is open.</summary>
    private sealed class HeaderWhileOpen : ScriptBehaviour
    {
        protected override void Start() => PersistentView.Instance.ShowHeader(true);

        protected override void OnDestroy() => PersistentView.Instance.ShowHeader(false);
    }
}
