/*
 * Plays both the store service that takes a listener and the controller that the listener is
 * given. A test adds products using With, lets the game call Initialize, then calls Start to
 * report the store ready and Deliver to hand over purchases. InitiatePurchase and
 * ConfirmPendingPurchase only record, so no purchase follows by itself.
 */
using Kestrune.Platform;

namespace Kestrune.Tests;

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
    /// <summary>
    /// Null for an unknown id; the first one added wins when an id was added twice.
    /// </summary>
    public StoreProduct? WithId(string id) => _products.FirstOrDefault(p => p.Definition.Id == id);

    public void Initialize(IStoreListener listener, StoreConfiguration configuration)
    {
        Initializations++;
        Listener = listener;
        Configuration = configuration;
    }

    public void InitiatePurchase(StoreProduct product) => Initiated.Add(product.Definition.Id);
    public void ConfirmPendingPurchase(StoreProduct product) => Confirmed.Add(product);

    /// <summary>
    /// Needs Initialize first, which sets the listener.
    /// </summary>
    public void Start() => Listener!.OnInitialized(this);

    /// <summary>
    /// Hands over a copy, so the listed product keeps its own receipt. The id must have been added
    /// before; "gem" gives the transaction id "T-gem" at each delivery, so a second call repeats
    /// the same transaction.
    /// </summary>
    public PurchaseProcessingResult Deliver(string id, string receipt = "{}") =>
        Listener!.ProcessPurchase(new PurchaseEventArgs(WithId(id)! with { Receipt = receipt, TransactionId = "T-" + id }));
}
