using System.Globalization;
using System.Numerics;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// Builds the booth: one table per shelf, four to a row, the centre row first, then the lower, then the upper row
/// (shelves 0-3, 4-7, 8-11), all in the design of the player's shelf decoration at its capacity level.
/// </summary>
public sealed class BoothCreator
{
    public const int MinNumberOfTables = 4;
    public const int MaxNumberOfTables = 12;
    public const int NumberOfTablesPerRow = 4;
    public const string ShelfAssetNameFormat = "deco_{0}-{1}";

    private readonly Func<GameObject, int, HomeTable> _tablePrefab;
    private readonly GameObject _upperBoothContainer;
    private readonly GameObject _centerBoothContainer;
    private readonly GameObject _lowerBoothContainer;

    /// <param name="tablePrefab">Makes the table at a position of a row.</param>
    public BoothCreator(Func<GameObject, int, HomeTable> tablePrefab, GameObject upperBoothContainer, GameObject centerBoothContainer,
        GameObject lowerBoothContainer)
    {
        _tablePrefab = tablePrefab;
        _upperBoothContainer = upperBoothContainer;
        _centerBoothContainer = centerBoothContainer;
        _lowerBoothContainer = lowerBoothContainer;
    }

    public List<HomeTable> CreateShelves(int count)
    {
        var tables = new List<HomeTable>();
        foreach (var row in new[] { _centerBoothContainer, _lowerBoothContainer, _upperBoothContainer })
        {
            foreach (var child in row.Transform.Children.ToList())
            {
                EngineObject.Destroy(child.GameObject);
            }
        }
        var left = Math.Min(count, MaxNumberOfTables);
        var name = left > 0 ? GetUserShelfAssetName() : "";
        foreach (var row in new[] { _centerBoothContainer, _lowerBoothContainer, _upperBoothContainer })
        {
            for (var i = 0; i < NumberOfTablesPerRow && left > 0; i++, left--)
            {
                var table = _tablePrefab(row, i);
                table.Init(name, false);
                tables.Add(table);
            }
        }
        return tables;
    }

    /// <summary>Rows of (centre, lower, upper) that <paramref name="count"/> tables fill.</summary>
    public static (int Center, int Lower, int Upper) RowsFor(int count)
    {
        var n = Math.Clamp(count, 0, MaxNumberOfTables);
        return (Math.Min(n, 4), Math.Clamp(n - 4, 0, 4), Math.Clamp(n - 8, 0, 4));
    }

    public static string GetUserShelfAssetName() => BuildShelfAssetName(GetUserShelfDecoId(), GetUserShelfCapacityLevel());

    /// <summary>The placed shelf decoration; a player always has one.</summary>
    public static int GetUserShelfDecoId() =>
        (UserData.Instance?.placed_decoitems?.FirstOrDefault(d => d.decoitem_category == DecorationItemCategory.Shelf)
         ?? throw new InvalidOperationException("The player has no shelf decoration placed.")).decoitem_id;

    public static int GetUserShelfCapacityLevel() => UserData.Instance?.user?.capacity_level ?? 0;

    public static string BuildShelfAssetName(int decoId, int capacityLevel) =>
        string.Format(CultureInfo.InvariantCulture, ShelfAssetNameFormat, decoId, capacityLevel);

    public static void UpdateDesigns(IEnumerable<HomeTable>? tables)
    {
        if (tables is null) return;
        var name = GetUserShelfAssetName();
        foreach (var table in tables)
        {
            table.SetDesign(name);
        }
    }
}
