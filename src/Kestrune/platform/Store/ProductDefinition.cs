/*
 * Links a product's Id to its StoreSpecificId and type, compared by value.
 */
namespace Kestrune.Platform;

public sealed record ProductDefinition(string Id, string StoreSpecificId, ProductType Type);
