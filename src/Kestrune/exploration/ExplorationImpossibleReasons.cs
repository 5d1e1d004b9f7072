/*
 * Each record carries only the figures its message needs and builds the localized text when asked,
 * so a caller can show any of them through the one interface method.
 */
using System.Globalization;

namespace Kestrune;

/// <summary>Why an exploration cannot start, as the message the start button then shows.</summary>
public interface IExplorationImpossibleReason
{
    string GetExplorationImpossibleReason();
}

public sealed record ExplorationImpossibleTicketsMissing(int MissingAmount, string ItemName) : IExplorationImpossibleReason
{
    /// <summary>
    /// The item name is passed before the amount, and the localized text has to number its
    /// placeholders to match.
    /// </summary>
    public string GetExplorationImpossibleReason() => Texts.Format("exploration_insufficient_tickets", ItemName, MissingAmount);
}

public sealed record ExplorationImpossibleExplorerNotAvailable : IExplorationImpossibleReason
{
    public string GetExplorationImpossibleReason() => Texts.Get("exploration_not_enough_explorers");
}

public sealed record ExplorationImpossibleGoldMissing(long MissingAmount) : IExplorationImpossibleReason
{
    public string GetExplorationImpossibleReason() =>
        Texts.Format("exploration_insufficient_gold", Texts.Grouped(MissingAmount));
}
