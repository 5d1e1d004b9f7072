/*
 * Holds what the views of unlocked contents share: a picture frame with an icon, and a name below
 * it. Create picks the view class for a content type and builds the shared parts, calling the
 * virtual Build so that a kind can add its own. The view is blank until the caller runs Init,
 * where each kind sets its picture and name.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>The picture and name of one unlocked content; one kind of view per content type.</summary>
public abstract class CommonDialogUnlockContentIconBaseView : ScriptBehaviour
{
    public Text? NameText { get; set; }
    public Image? Icon { get; set; }

    public abstract void Init(IUnlockableContent content);

    /// <summary>
    /// Null hides the label altogether, for kinds whose picture stands alone; an empty string would
    /// leave it active but blank.
    /// </summary>
    protected void SetName(string? name)
    {
        if (NameText is null) return;
        NameText.GameObject.SetActive(name is not null);
        NameText.Value = name ?? "";
    }

    protected static Localization? Store => Localization.Instance;

    /// <summary>
    /// Some types share a view, which then tells them apart in Init if it needs to. A type without
    /// a view throws, so a new type needs an arm here.
    /// </summary>
    internal static CommonDialogUnlockContentIconBaseView Create(UnlockContentType type, GameObject parent, Vector2 centre) => type switch
    {
        UnlockContentType.Recipe or UnlockContentType.MarketItem => Build<CommonDialogUnlockContentItemOrRecipeView>(parent, centre),
        UnlockContentType.Market => Build<CommonDialogUnlockContentMarketView>(parent, centre),
        UnlockContentType.Exploration => Build<CommonDialogUnlockContentExplorationView>(parent, centre),
        UnlockContentType.DecoItem or UnlockContentType.ShelfUpgrade => Build<CommonDialogUnlockDecoShopContentView>(parent, centre),
        UnlockContentType.ExplorationResultItem => Build<CommonDialogUnlockContentExplorationResultItemView>(parent, centre),
        UnlockContentType.Feature => Build<CommonDialogUnlockContentFeatureView>(parent, centre),
        UnlockContentType.DecoShop => Build<CommonDialogUnlockContentDecoShopView>(parent, centre),
        UnlockContentType.PackageSale => Build<CommonDialogUnlockContentPackageSaleView>(parent, centre, new Vector2(760, 220)),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a kind of unlocked content"),
    };

    private static T Build<T>(GameObject parent, Vector2 centre, Vector2? size = null) where T : CommonDialogUnlockContentIconBaseView, new()
    {
        // The default box of 230 by 260 gives a picture of 210 by 190 from y 5 to 195, and a name
        // strip from y 204 to 260.
        var box = size ?? new Vector2(230, 260);
        var root = Ui.Rect(parent, typeof(T).Name, centre, box);
        var view = root.AddComponent<T>();
        var picture = Ui.Rect(root, "Picture", new Vector2(box.X / 2f, (box.Y - 60) / 2f), new Vector2(box.X - 20, box.Y - 70));
        Ui.Panel(picture, new Color(0.93f, 0.88f, 0.8f), raycastTarget: false);
        // The icon is 30 smaller than the picture each way, which leaves a margin of 15 on every
        // side.
        var icon = Ui.Rect(picture, "Icon", new Vector2((box.X - 20) / 2f, (box.Y - 70) / 2f), new Vector2(box.X - 50, box.Y - 100));
        view.Icon = Ui.Image(icon, Color.White, raycastTarget: false);
        view.Icon.PreserveAspect = true;
        // Runs once Icon is set but before the label exists, so an override may use Icon but not
        // NameText.
        view.Build(picture);
        var name = Ui.Rect(root, "Name", new Vector2(box.X / 2f, box.Y - 28), new Vector2(box.X, 56));
        view.NameText = Ui.Label(name, "Text", "", 28, new Color(0.25f, 0.17f, 0.1f));
        return view;
    }

    /// <summary>Adds the kind's own parts to the picture.</summary>
    protected virtual void Build(GameObject picture)
    {
    }
}
