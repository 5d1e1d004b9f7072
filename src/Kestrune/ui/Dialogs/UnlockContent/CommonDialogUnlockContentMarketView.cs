/*
 * Stacks one picture per ShopType value in the frame when the view is built, then Init activates
 * the one that matches the content's id and hides the shared icon.
 */
using System.Globalization;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>A market: of the market pictures, the one at the market's position shows.</summary>
public sealed class CommonDialogUnlockContentMarketView : CommonDialogUnlockContentIconBaseView
{
    public GameObject[] MarketImageArray { get; set; } = [];

    protected override void Build(GameObject picture)
    {
        var markets = new List<GameObject>();
        foreach (ShopType market in Enum.GetValues<ShopType>())
        {
            var go = Ui.Stretched(picture, "Market" + (int)market);
            var image = Ui.Image(go, Color.White, raycastTarget: false);
            image.Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>("market_" + (int)market);
            image.PreserveAspect = true;
            markets.Add(go);
        }
        // The array keeps the enum's value order, and Init selects by position in it.
        MarketImageArray = markets.ToArray();
    }

    public override void Init(IUnlockableContent content)
    {
        var id = content.UnlockableId;
        for (var i = 0; i < MarketImageArray.Length; i++)
        {
            // Ids count from 1 and positions from 0, so id 2 shows element 1; an id past the end
            // shows no picture.
            MarketImageArray[i].SetActive(i == id - 1);
        }
        Icon?.GameObject.SetActive(false);
        SetName(Kestrune.Texts.Get("market_" + id.ToString(CultureInfo.InvariantCulture)));
    }
}
