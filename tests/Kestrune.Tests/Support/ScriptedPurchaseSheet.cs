using Kestrune.Platform;

namespace Kestrune.Tests;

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
