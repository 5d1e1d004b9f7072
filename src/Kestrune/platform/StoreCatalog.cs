using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestrune.Platform;

/// <summary>One catalogue entry of the desktop store.</summary>
public sealed record CatalogProduct(string ProductId, string TitleJp, string TitleEn, IReadOnlyDictionary<string, decimal> Prices, bool Available);

/// <summary>The desktop store's catalogue file: "products" with "product_id", titles, "prices" by ISO code and "available".</summary>
public static class StoreCatalog
{
    public const string FileName = "store_catalog.json";

    /// <summary>The catalogue beside the program (the data copied with the local server).</summary>
    public static string DefaultPath() => Path.Combine(AppContext.BaseDirectory, "data", FileName);

    /// <exception cref="InvalidDataException">The file is missing or does not read as a catalogue.</exception>
    public static IReadOnlyList<CatalogProduct> Load(string path)
    {
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new InvalidDataException("not a JSON object");
            var list = new List<CatalogProduct>();
            foreach (var node in root["products"] as JsonArray ?? throw new InvalidDataException("no \"products\" list"))
            {
                if (node is not JsonObject p || p["product_id"]?.GetValue<string>() is not { Length: > 0 } id) throw new InvalidDataException("a product without product_id");
                var prices = new Dictionary<string, decimal>(StringComparer.Ordinal);
                if (p["prices"] is JsonObject priceNode)
                {
                    foreach (var (code, value) in priceNode) prices[code] = value!.GetValue<decimal>();
                }
                list.Add(new CatalogProduct(id, p["title_jp"]?.GetValue<string>() ?? id, p["title_en"]?.GetValue<string>() ?? id, prices,
                    p["available"]?.GetValue<bool>() ?? true));
            }
            return list;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"The store catalogue {path} cannot be read: {e.Message}", e);
        }
    }
}
