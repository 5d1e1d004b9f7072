namespace Kestrune;

public class TownPresenter : MainScenePresenter<TownModel, TownView>
{
    protected override void BindModelInner()
    {
        var badges = Model.NotificationModel;
        badges.OnUpdateNormalShopBadge = data => View.SetShopBadge(ShopType.Water, data);
        badges.OnUpdatePremiumShopBadge = data => View.SetShopBadge(ShopType.Fire, data);
        badges.OnUpdateLimitedShopBadge = data => View.SetShopBadge(ShopType.Wood, data);
        badges.OnUpdateDecoShopBadge = View.SetDecoShopBadge;
        badges.OnUpdateQuestBadge = View.SetQuestBadge;
        Model.OnUnlockShops = View.UnlockShops;
        Model.OnRequestShopButton = shop => View.Shops.GetValueOrDefault(shop)?.ShopButton is { } button ? new KSButtonDescription(button) : null;
        Model.OnRequestQuestButton = () => View.QuestButton is { } button ? new KSButtonDescription(button) : null;
        Model.OnRequestDecoShopButton = () => View.DecoButton is { } deco ? new KSButtonDescription(deco) : null;
    }

    protected override void BindView()
    {
        View.QuestButton?.OnClick.AddListener(() => Model.TransitionToQuest());
        foreach (var (shop, icon) in View.Shops)
        {
            icon.ShopButton?.OnClick.AddListener(() => Model.TransitionToShop(shop).LogExceptionsFromTaskAsync());
        }
        View.DecoButton?.OnClick.AddListener(Model.TransitionToDecorationShop);
    }

    protected override Task PostBindInnerAsync()
    {
        // The bare frame of the tab has no places; only the square answers its opening.
        if (View.Quest is not null) Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
