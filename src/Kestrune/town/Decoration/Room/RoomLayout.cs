using System.Numerics;
using Kestrune.Masterdata;

namespace Kestrune.Decoration;

/// <summary>Where a room's decoration slots and shelves sit (centre and size, y down from the room's top).</summary>
public sealed record RoomLayout(Vector2 Size, IReadOnlyList<(DecorationItemCategory Category, Vector2 Centre, Vector2 Size)> Slots,
    IReadOnlyList<Vector2> ShelfCentres, Vector2 ShelfSize)
{
    /// <summary>Back to front: the wall and its decorations, the floor, the carpet, then the counter and its ornament.</summary>
    private static readonly DecorationItemCategory[] DrawOrder =
    [
        DecorationItemCategory.Wallpaper, DecorationItemCategory.Floor, DecorationItemCategory.Window, DecorationItemCategory.Entrance,
        DecorationItemCategory.WallDeco, DecorationItemCategory.Carpet, DecorationItemCategory.Counter, DecorationItemCategory.SmallDecoItem,
    ];

    /// <summary>The room of the decoration screens: its upper part (0 to 710) and lower part (550 to 1260) fill the window in turn.</summary>
    public static RoomLayout Shop { get; } = new(new Vector2(1080, 1260),
        Order(
            (DecorationItemCategory.Wallpaper, new Vector2(540, 330), new Vector2(1080, 660)),
            (DecorationItemCategory.Floor, new Vector2(540, 960), new Vector2(1080, 600)),
            (DecorationItemCategory.Window, new Vector2(210, 250), new Vector2(260, 260)),
            (DecorationItemCategory.Entrance, new Vector2(900, 420), new Vector2(240, 480)),
            (DecorationItemCategory.WallDeco, new Vector2(540, 200), new Vector2(220, 200)),
            (DecorationItemCategory.Carpet, new Vector2(540, 1000), new Vector2(760, 360)),
            (DecorationItemCategory.Counter, new Vector2(430, 590), new Vector2(560, 180)),
            (DecorationItemCategory.SmallDecoItem, new Vector2(280, 450), new Vector2(150, 150))),
        Shelves(new[] { 150f, 410f, 670f, 930f }, new[] { 820f, 990f, 1160f }), new Vector2(210, 140));

    /// <summary>The home shop's room: the same slots in the home screen's places (its booth draws the shelves).</summary>
    public static RoomLayout Home { get; } = new(new Vector2(1080, 1920),
        Order(
            (DecorationItemCategory.Wallpaper, new Vector2(540, 445), new Vector2(1080, 510)),
            (DecorationItemCategory.Floor, new Vector2(540, 1220), new Vector2(1080, 1040)),
            (DecorationItemCategory.Window, new Vector2(370, 360), new Vector2(220, 220)),
            (DecorationItemCategory.Entrance, new Vector2(1010, 470), new Vector2(140, 400)),
            (DecorationItemCategory.WallDeco, new Vector2(620, 300), new Vector2(180, 160)),
            (DecorationItemCategory.Carpet, new Vector2(540, 1040), new Vector2(1000, 620)),
            (DecorationItemCategory.Counter, new Vector2(0, 0), new Vector2(500, 150)),
            (DecorationItemCategory.SmallDecoItem, new Vector2(0, 0), new Vector2(110, 110))),
        [], new Vector2(0, 0));

    private static IReadOnlyList<(DecorationItemCategory, Vector2, Vector2)> Order(params (DecorationItemCategory C, Vector2 P, Vector2 S)[] slots) =>
        [.. DrawOrder.Select(c => slots.First(s => s.C == c))];

    private static IReadOnlyList<Vector2> Shelves(float[] xs, float[] ys) => [.. ys.SelectMany(y => xs.Select(x => new Vector2(x, y)))];

    /// <summary>This layout with one slot moved (the home puts its counter where its register stands).</summary>
    public RoomLayout WithSlot(DecorationItemCategory category, Vector2 centre) =>
        this with { Slots = [.. Slots.Select(s => s.Category == category ? (s.Category, centre, s.Size) : s)] };
}
