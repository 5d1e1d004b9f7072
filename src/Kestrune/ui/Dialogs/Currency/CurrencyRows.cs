/*
 * Fixes the row order shared by the currency dialogs, and looks up and formats the amount for a
 * row.
 */
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>The five rows every currency dialog shows, in order.</summary>
public static class CurrencyRows
{
    /// <summary>
    /// Exactly one side of each pair is set; Find relies on this when it unwraps Ticket.
    /// </summary>
    public static IReadOnlyList<(Currency? Currency, DecorationTicketType? Ticket)> All { get; } =
    [
        (Currency.Gold, null), (Currency.Gems, null),
        (null, DecorationTicketType.ExceptWallsAndFloor), (null, DecorationTicketType.Walls), (null, DecorationTicketType.Floor),
    ];

    /// <summary>
    /// A null dictionary or an absent key yields the default value instead of throwing.
    /// </summary>
    public static UseAmountData Find(this (Currency? Currency, DecorationTicketType? Ticket) row,
        IReadOnlyDictionary<Currency, UseAmountData>? currencies, IReadOnlyDictionary<DecorationTicketType, UseAmountData>? tickets) =>
        row.Currency is { } c ? currencies?.GetValueOrDefault(c) ?? default : tickets?.GetValueOrDefault(row.Ticket!.Value) ?? default;

    public static string Amount(long value) => Texts.Grouped(value);
}
