using System.Globalization;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Decoration;

/// <summary>The thumbnail picture names of decorations: a shelf's shows its design at the owned capacity level.</summary>
public static class DecorationThumbnailService
{
    public const string AtlasName = "DecoItem";

    public static string GetSpriteNameForDeco(int itemId) => string.Format(CultureInfo.InvariantCulture, "thumb_deco_{0}", itemId);

    public static string GetSpriteNameForShelf(int itemId, UserData? userData) =>
        string.Format(CultureInfo.InvariantCulture, "thumb_deco_{0}-{1}", itemId, userData?.user?.capacity_level ?? 0);

    public static string GetDecorationIconName(int itemId, DecorationItemCategory category, UserData? userData = null) =>
        category == DecorationItemCategory.Shelf ? GetSpriteNameForShelf(itemId, userData ?? UserData.Instance) : GetSpriteNameForDeco(itemId);

    /// <summary>The room picture of a decoration ("deco_{id}"); a skeleton of the same name when it is animated.</summary>
    public static string GetRoomAssetName(int itemId) => string.Format(CultureInfo.InvariantCulture, "deco_{0}", itemId);
}
