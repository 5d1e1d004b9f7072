/*
 * Holds the title and unformatted price; StandInLayer.PriceText formats it by currency code.
 */
namespace Kestrune.Platform;

public sealed record ProductMetadata(string LocalizedTitle, decimal LocalizedPrice, string IsoCurrencyCode);
