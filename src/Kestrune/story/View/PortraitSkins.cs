using System.Globalization;
using Kestrune.Engine.Skeletal;

namespace Kestrune.StoryScene;

/// <summary>The portrait skins "bustup_{id}": a character of the character table wears the same parts as
/// everywhere else in the game (its <c>characterSkeletonList</c> row); any other id gets the skeleton's own skin
/// of that name. Composed once per run, and again once the character's row changed (a master-data update).</summary>
public static class PortraitSkins
{
    // Each with what it was made from: the row's part ids, or none for the skeleton's own skin.
    private static readonly Dictionary<(SkeletonData, string), (Skin Skin, string? Parts)> Composed = new();

    [ResetOnRun]
    private static void ResetRunState() => Composed.Clear();

    public static Skin? Find(SkeletonData data, string skinName)
    {
        var row = Row(skinName);
        var parts = row is null ? null : string.Join(',', SkeletonCharacter.GetPartIds(row).Select(p => p.Id));
        if (Composed.TryGetValue((data, skinName), out var cached) && cached.Parts == parts)
        {
            return cached.Skin;
        }
        var skin = row is null ? data.FindSkin(skinName) : SkinComposer.Compose(data, skinName, SkeletonCharacter.GetPartIds(row), CharacterRig.GeneratedSprite);
        if (skin is not null)
        {
            Composed[(data, skinName)] = (skin, parts);
        }
        else
        {
            Composed.Remove((data, skinName));
        }
        return skin;
    }

    private static Masterdata.CharacterSkeleton? Row(string skinName)
    {
        if (!skinName.StartsWith(DisplayCharacterArgs.BustupSkinNamePrefix, StringComparison.Ordinal)
            || !int.TryParse(skinName.AsSpan(DisplayCharacterArgs.BustupSkinNamePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int id))
        {
            return null;
        }
        return MasterData.Instance?.characterSkeletonList.FirstOrDefault(r => r.id == id);
    }
}
