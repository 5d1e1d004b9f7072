using System.Globalization;
using Kestrune.Engine.Skeletal;

namespace Kestrune.StoryScene;

/// <summary>The portrait skins "bustup_{id}": a character of the character table wears the same parts as
/// everywhere else in the game (its <c>characterSkeletonList</c> row); any other id gets the skeleton's own skin
/// of that name. Composed once per run.</summary>
public static class PortraitSkins
{
    private static readonly Dictionary<(SkeletonData, string), Skin> Composed = new();

    [ResetOnRun]
    private static void ResetRunState() => Composed.Clear();

    public static Skin? Find(SkeletonData data, string skinName)
    {
        if (Composed.TryGetValue((data, skinName), out var cached))
        {
            return cached;
        }
        var skin = Compose(data, skinName) ?? data.FindSkin(skinName);
        if (skin is not null)
        {
            Composed[(data, skinName)] = skin;
        }
        return skin;
    }

    private static Skin? Compose(SkeletonData data, string skinName)
    {
        if (!skinName.StartsWith(DisplayCharacterArgs.BustupSkinNamePrefix, StringComparison.Ordinal)
            || !int.TryParse(skinName.AsSpan(DisplayCharacterArgs.BustupSkinNamePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int id))
        {
            return null;
        }
        var row = MasterData.Instance?.characterSkeletonList.FirstOrDefault(r => r.id == id);
        return row is null ? null : SkinComposer.Compose(data, skinName, SkeletonCharacter.GetPartIds(row), CharacterRig.GeneratedSprite);
    }
}
