using System.Globalization;
using Kestrune.Engine.Drawing;
using Kestrune.UserDatas;

namespace Kestrune.Decoration;

/// <summary>The room's up to twelve shelves, four to a row, in the design of the shelf decoration at a capacity level.</summary>
public sealed class DecorationShelfDisplayView : ScriptBehaviour
{
    public const int MaxShelvesInGrid = 4;
    public const int MaxShelfGrids = 3;
    public const int TotalShelfNumber = MaxShelvesInGrid * MaxShelfGrids;

    private readonly List<FillColorImage> _shelves = new();

    public IReadOnlyList<FillColorImage> ShelfImages => _shelves;
    public int VisibleShelfCount => _shelves.Count(s => s.GameObject.ActiveSelf);
    public string ShownSpriteName { get; private set; } = "";

    public void AddShelf(FillColorImage shelf) => _shelves.Add(shelf);

    public void SetAllShelvesInvisible()
    {
        foreach (var shelf in _shelves) shelf.GameObject.SetActive(false);
    }

    public void SetVisibleShelfNumber(int count)
    {
        SetAllShelvesInvisible();
        for (var i = 0; i < Math.Min(Math.Max(count, 0), _shelves.Count); i++) _shelves[i].GameObject.SetActive(true);
    }

    public void SetShelfSprites(int decoId, int? capacityLevel = null)
    {
        var level = capacityLevel ?? UserData.Instance?.user?.capacity_level ?? 0;
        ShownSpriteName = string.Format(CultureInfo.InvariantCulture, "deco_{0}-{1}", decoId, level);
        // Until the shelf pictures exist a shelf is a wooden slab in a tone of its design, as in the home's booth.
        var colour = Home.HomeTable.DesignColour(ShownSpriteName);
        foreach (var shelf in _shelves) shelf.Color = colour;
    }

    public void BlinkAllShelves(GameObject? linkObject)
    {
        foreach (var shelf in _shelves) shelf.BlinkDecoration(linkObject is not null && EngineObject.IsAlive(linkObject) ? linkObject : GameObject);
    }

    /// <summary>Blinks shelf number <paramref name="id"/>, counted from 1.</summary>
    public void BlinkShelfWithId(int id)
    {
        if (id >= 1 && id <= _shelves.Count) _shelves[id - 1].BlinkDecoration(GameObject);
    }

    public void ResetShelves()
    {
        foreach (var shelf in _shelves) shelf.ResetHighlight();
    }
}
