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
        // A guide lifts the whole house with its sign, not only its clear tap area (which alone shows nothing).
        static IButtonDescription? House(ShopIcon? icon) => icon?.ShopButton is { } button ? new ButtonDescription(button, icon.RectTransform) : null;
        Model.OnRequestShopButton = shop => House(View.Shops.GetValueOrDefault(shop));
        Model.OnRequestQuestButton = () => House(View.Quest);
        Model.OnRequestDecoShopButton = () => House(View.DecorationShop);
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
