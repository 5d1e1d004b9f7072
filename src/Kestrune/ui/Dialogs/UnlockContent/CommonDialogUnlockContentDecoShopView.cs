/*
 * Shows the same deco shop picture whatever the content, or the plain panel if it cannot be
 * loaded, and hides the name.
 */
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

public sealed class CommonDialogUnlockContentDecoShopView : CommonDialogUnlockContentIconBaseView
{
    public override void Init(IUnlockableContent content)
    {
        if (Icon is not null) Icon.Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>("deco_shop") ?? KitArt.Panel;
        SetName(null);
    }
}
