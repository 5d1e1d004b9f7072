/*
 * Looks up the exploration thumbnail by the content's id, formatted independently of the culture
 * so that the sprite name does not vary, and hides the name.
 */
using System.Globalization;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

public sealed class CommonDialogUnlockContentExplorationResultItemView : CommonDialogUnlockContentIconBaseView
{
    public override void Init(IUnlockableContent content)
    {
        Icon?.SetSpriteFromSpriteAtlas(Constant.ExplorationThumbnailSpriteAtlasFileName,
            Constant.ExplorationThumbnailImagePrefix + content.UnlockableId.ToString(CultureInfo.InvariantCulture));
        SetName(null);
    }
}
