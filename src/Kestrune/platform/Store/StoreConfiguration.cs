namespace Kestrune.Platform;

/// <summary>The products to register before the store starts.</summary>
public sealed class StoreConfiguration
{
    private readonly List<(string Id, ProductType Type)> _products = new();

    public IReadOnlyList<(string Id, ProductType Type)> Products => _products;

    public StoreConfiguration AddProduct(string id, ProductType type)
    {
        _products.Add((id, type));
        return this;
    }
}
