using System.Globalization;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>A feature: its picture in the device language (the feature id is its position), or the feature's
/// generated icon while no such picture is packaged, so the dialog never shows an empty frame.</summary>
public sealed class CommonDialogUnlockContentFeatureView : CommonDialogUnlockContentIconBaseView
{
    public override void Init(IUnlockableContent content)
    {
        var language = GameDataHooks.DeviceLanguage() == LanguageType.Japanese ? "jp" : "en";
        if (Icon is not null)
        {
            var loader = Engine.Assets.ResourceLoader.Default;
            Icon.Sprite = loader.Load<Sprite>(string.Format(CultureInfo.InvariantCulture, "feature_{0}_{1}", content.UnlockableId, language))
                ?? loader.Load<Sprite>(string.Format(CultureInfo.InvariantCulture, "ic_feature_{0}", content.UnlockableId))
                ?? KitArt.Panel;
        }
        SetName(null);
    }
}
