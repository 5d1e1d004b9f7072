namespace Kestrune.PurchaseGems;

/// <summary>A row of the gem shop's list that plays the list's appear animation when it is added.</summary>
public abstract class GemsShopRow : ScriptBehaviour, IVerticalLayoutAnimationElement
{
    public VerticalLayoutAnimation? Animation { get; set; }

    protected virtual IVerticalLayoutAnimationDataProvider DataProvider { get; } = new GemOfferVerticalLayoutAnimationDataProvider();

    public void AnimateAppear(int delayOrder, CancellationToken cancellation) => Animation?.AnimateAppear(DataProvider, delayOrder, cancellation);

    /// <summary>A row object under the list with its fill, its layout height and the parts the animation moves.</summary>
    protected static T MakeRow<T>(GameObject list, string name, float height, Color fill) where T : GemsShopRow, new()
    {
        var row = Ui.ListRow(list, name, height, fill);
        var group = row.AddComponent<CanvasGroup>();
        var animation = row.AddComponent<VerticalLayoutAnimation>();
        animation.CanvasGroup = group;
        animation.LayoutElement = row.GetComponent<LayoutElement>();
        var view = row.AddComponent<T>();
        view.Animation = animation;
        return view;
    }
}
