using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>The currency-use dialog's body: a text and the uses per currency and ticket kind (either may be absent).</summary>
public sealed record CommonDialogCurrencyUseArgs(
    string DialogText,
    IReadOnlyDictionary<Currency, UseAmountData>? CurrencyUseDictionary,
    IReadOnlyDictionary<DecorationTicketType, UseAmountData>? TicketUseDictionary);
