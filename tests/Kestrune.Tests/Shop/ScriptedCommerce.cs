using Kestrune.Platform;

namespace Kestrune.Tests.Shop;

/// <summary>Waits that end only when the test releases them, in the order they were asked for.</summary>
public sealed class ManualWaits
{
    public List<(TimeSpan Length, TaskCompletionSource Done)> Waiting { get; } = new();

    public Task Wait(TimeSpan length)
    {
        var done = new TaskCompletionSource();
        Waiting.Add((length, done));
        return done.Task;
    }

    public Task Wait(float seconds, CancellationToken token)
    {
        var done = new TaskCompletionSource();
        token.Register(() => done.TrySetCanceled(token));
        Waiting.Add((TimeSpan.FromSeconds(seconds), done));
        return done.Task;
    }

    /// <summary>Releases every wait asked for so far (not those its continuations ask for), and again until none is left, at most <paramref name="rounds"/> times.</summary>
    public void ReleaseAll(int rounds = 20)
    {
        for (var i = 0; i < rounds && Waiting.Count > 0; i++)
        {
            var now = Waiting.ToArray();
            Waiting.Clear();
            foreach (var (_, done) in now) done.TrySetResult();
        }
    }

    /// <summary>Releases the waits of exactly <paramref name="length"/> asked for so far.</summary>
    public void Release(TimeSpan length)
    {
        var due = Waiting.Where(w => w.Length == length).ToArray();
        foreach (var w in due)
        {
            Waiting.Remove(w);
            w.Done.TrySetResult();
        }
    }
}

/// <summary>A purchase sheet that answers from a queue (Buy when empty) and counts its showings.</summary>
public sealed class ScriptedPurchaseSheet : IPurchaseSheet
{
    public Queue<PurchaseSheetAnswer> Answers { get; } = new();
    public List<string> Shown { get; } = new();
    /// <summary>When set, the sheet stays open until the test completes it.</summary>
    public TaskCompletionSource<PurchaseSheetAnswer>? Held { get; set; }

    public Task<PurchaseSheetAnswer> AskAsync(StoreProduct product)
    {
        Shown.Add(product.Definition.Id);
        if (Held is { } held) return held.Task;
        return Task.FromResult(Answers.Count > 0 ? Answers.Dequeue() : PurchaseSheetAnswer.Buy);
    }
}

/// <summary>A store whose events the test raises by hand.</summary>
public sealed class ScriptedStore : IStoreService, IStoreController
{
    private readonly List<StoreProduct> _products = new();

    public IStoreListener? Listener { get; private set; }
    public StoreConfiguration? Configuration { get; private set; }
    public int Initializations { get; private set; }
    public List<string> Initiated { get; } = new();
    public List<StoreProduct> Confirmed { get; } = new();

    public ScriptedStore With(string id, bool available = true)
    {
        _products.Add(new StoreProduct(new ProductDefinition(id, id, ProductType.Consumable), new ProductMetadata(id, 120m, "JPY"), available));
        return this;
    }

    public IReadOnlyList<StoreProduct> All => _products;
    public StoreProduct? WithId(string id) => _products.FirstOrDefault(p => p.Definition.Id == id);

    public void Initialize(IStoreListener listener, StoreConfiguration configuration)
    {
        Initializations++;
        Listener = listener;
        Configuration = configuration;
    }

    public void InitiatePurchase(StoreProduct product) => Initiated.Add(product.Definition.Id);
    public void ConfirmPendingPurchase(StoreProduct product) => Confirmed.Add(product);

    public void Start() => Listener!.OnInitialized(this);

    public PurchaseProcessingResult Deliver(string id, string receipt = "{}") =>
        Listener!.ProcessPurchase(new PurchaseEventArgs(WithId(id)! with { Receipt = receipt, TransactionId = "T-" + id }));
}

/// <summary>Rewarded videos whose events the test raises by hand.</summary>
public sealed class ScriptedVideoAds : IRewardedVideoAds
{
    public bool Available { get; set; }
    public int Loads { get; private set; }
    public List<string> Shown { get; } = new();

    public event Action<AdInfo>? AdReady;
    public event Action<AdError>? AdLoadFailed;
    public event Action<AdError, AdInfo>? AdShowFailed;
    public event Action<AdPlacement, AdInfo>? AdRewarded;
    public event Action<AdInfo>? AdClosed;

    public void LoadRewardedVideo() => Loads++;
    public bool IsRewardedVideoAvailable() => Available;

    public void ShowRewardedVideo(string placementName)
    {
        Shown.Add(placementName);
        Available = false;
    }

    private static readonly AdInfo Info = new("scripted");

    public void Ready()
    {
        Available = true;
        AdReady?.Invoke(Info);
    }

    public void LoadFailed() => AdLoadFailed?.Invoke(new AdError(1, "no fill"));
    public void ShowFailed() => AdShowFailed?.Invoke(new AdError(2, "broken"), Info);
    public void Rewarded() => AdRewarded?.Invoke(new AdPlacement("p", "gem", 1), Info);
    public void Closed() => AdClosed?.Invoke(Info);
}
