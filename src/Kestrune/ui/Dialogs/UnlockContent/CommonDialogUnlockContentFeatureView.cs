using System.Globalization;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>A feature: its picture in the device language (the feature id is its position).</summary>
public sealed class CommonDialogUnlockContentFeatureView : CommonDialogUnlockContentIconBaseView
{
    public override void Init(IUnlockableContent content)
    {
        var language = GameDataHooks.DeviceLanguage() == LanguageType.Japanese ? "jp" : "en";
        if (Icon is not null)
        {
            Icon.Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>(
                string.Format(CultureInfo.InvariantCulture, "feature_{0}_{1}", content.UnlockableId, language)) ?? KitArt.Panel;
        }
        SetName(null);
    }
}
