/*
 * Exercises the smaller figures and buttons of the home scene on a headless host, each built by
 * hand on a common "Mover" layer. The shopkeeper, the gacha character and the sell-out button are
 * checked by calling them, stepping time past their animations and reading the state left behind.
 * The shortcut test needs no stepping: it feeds master and user data to the notification model and
 * compares the callbacks in order. Master data, user data, skins and HomeNeighbours are static, so
 * they are reset around each test.
 */
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Home;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Tests.ShopCustomers;

/// <summary>The shopkeeper's one-shot reactions, the gacha character's walks, and the home shortcuts' badges.</summary>
[Collection(GameDataCollection.Name)]
public sealed class ShopCharactersTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private readonly GameObject _mover;

    public ShopCharactersTests()
    {
        MasterData.Instance = new MasterData
        {
            characterSkeletonList = [new CharacterSkeleton { id = 1, hair_front_id = 1, face_id = 1 }, new CharacterSkeleton { id = 2, hair_front_id = 2, face_id = 2 }],
        };
        SkeletonCharacter.ClearSkins();
        HomeNeighbours.Reset();
        _mover = Ui.Stretched(Ui.Canvas("Home", 0), "Mover");
    }

    /// <summary>
    /// Everything static that a test here may have filled is emptied again, including the user data
    /// that the shortcut test alone sets.
    /// </summary>
    public void Dispose()
    {
        HomeNeighbours.Reset();
        _host.Dispose();
        MasterData.Instance = null;
        UserData.ResetInstance();
        SkeletonCharacter.ClearSkins();
    }

    /// <summary>
    /// Reads the animation on track 0, so it tells what the figure is really playing, not what the
    /// component believes it plays.
    /// </summary>
    private string Playing(SkeletonCharacter character) => character.SkeletonGraphic!.AnimationState!.GetCurrent(0)!.Animation.Name;

    /// <summary>
    /// Reactions do not queue: a second one asked for during the first is dropped, and the figure
    /// returns to idle by itself.
    /// </summary>
    [Fact]
    public void The_shopkeeper_plays_one_reaction_at_a_time_and_idles_after_it()
    {
        var root = Ui.Rect(_mover, "MainCharacter", new System.Numerics.Vector2(300, 300), new System.Numerics.Vector2(150, 230));
        var main = root.AddComponent<HomeMainCharacter>();
        main.SkeletonCharacter = HomeCharacterFigure.Build(root, "Figure", new System.Numerics.Vector2(75, 230));
        main.CharacterTapButton = Ui.Stretched(root, "Tap").AddComponent<KSButton>();
        // Init comes after the figure and the button are assigned, since it starts the idle
        // animation on the one and listens to the other.
        main.Init();
        Assert.Equal("idle", Playing(main.SkeletonCharacter));

        // Both calls are made in one Invoke, so no time is stepped between them and the tap's
        // reaction is certain to be still playing when the thanks are asked for.
        _host.Invoke(() =>
        {
            main.CharacterTapButton.OnClick.Invoke();
            main.PlayAnimationThank();   // dropped while the tap's reaction plays
        });
        var first = main.LastPlayed;
        Assert.Contains(first!.Value, HomeCharacterAnimations.TapAnimations);
        Assert.Equal(first.Value.Name(), Playing(main.SkeletonCharacter));
        // Which tap reaction plays is not fixed, so the step is long enough to outlast the chosen
        // one.
        _host.Step(3f);
        Assert.False(main.IsAnimating);
        Assert.Equal("idle", Playing(main.SkeletonCharacter));

        _host.Invoke(main.PlayAnimationGreet);
        Assert.Contains(main.LastPlayed!.Value, HomeCharacterAnimations.GreetAnimationsMainCharacter);
    }

    /// <summary>
    /// The object starts at the outside position and inactive. Show and Hide each act on a change
    /// of state, so repeating either must neither restart a walk nor report an arrival twice.
    /// </summary>
    [Fact]
    public void The_gacha_character_walks_in_once_opens_the_lottery_only_while_shown_and_walks_out()
    {
        var root = Ui.Rect(_mover, "Gacha", HomeView.BoothToScreen(new System.Numerics.Vector2(GachaView.OutsideX, 0)), System.Numerics.Vector2.Zero);
        var scaler = Ui.Rect(root, "Scaler", System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        var gacha = root.AddComponent<GachaView>();
        gacha.SkeletonCharacter = HomeCharacterFigure.Build(scaler, "Figure", System.Numerics.Vector2.Zero);
        gacha.CharacterScaler = scaler.Transform;
        gacha.GachaIcon = Ui.Rect(root, "Icon", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(50, 50));
        gacha.ButtonWidget = Ui.Rect(root, "Tap", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 200)).AddComponent<KSButton>();
        var opened = 0;
        var appeared = 0;
        gacha.OnClickButton = () => opened++;
        gacha.Init();
        // Init itself leaves the character hidden: the button refuses presses and the object is
        // inactive until the first Show.
        Assert.False(gacha.ButtonWidget.IsInteractable() || gacha.GameObject.ActiveSelf);
        gacha.Hide();   // hidden already: nothing

        gacha.Show(() => appeared++);
        gacha.Show(() => appeared++);   // shown already: walks in once
        _host.StepFrames(2);
        Assert.Equal("walk", Playing(gacha.SkeletonCharacter));
        // The walk in ends within this step. The arrival is then reported once, although two
        // callbacks were handed in, and the icon appears.
        _host.Step(2.2f);
        Assert.Equal(1, appeared);
        Assert.True(gacha.IsIconShown);
        // The stand position is converted to screen units before comparing, with a tolerance of
        // one unit.
        Assert.Equal(HomeView.BoothToScreen(new System.Numerics.Vector2(GachaView.StandX, 0)).X, gacha.RectTransform.AnchoredPosition.X, 1f);
        gacha.ButtonWidget.OnClick.Invoke();
        Assert.Equal(1, opened);

        // The icon and the button go off at once, before the walk out begins to show, so the
        // lottery cannot be opened from a leaving character. The object stays active until the
        // walk is over.
        gacha.Hide();
        Assert.False(gacha.IsIconShown || gacha.ButtonWidget.IsInteractable());
        _host.Step(2.5f);
        Assert.False(gacha.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_sell_out_button_calls_attention_once_until_it_is_armed_again_and_greys_when_enabled_anew()
    {
        var button = Ui.Button(_mover, "SellOut", new System.Numerics.Vector2(100, 100), new System.Numerics.Vector2(190, 110), ButtonStyle.Primary, "ui_home_sell_out").WithGreyOut();
        var view = HomeInstantSellButtonView.Attach(button);

        // Greyed while it cannot sell, but pressable, so a press can say why.
        view.SetSellOutButtonEnabled(true);
        Assert.True(button.IsGrayOut && button.Interactable);
        // Being told twice that it can sell draws attention once: the first call uses up the armed
        // state and the second finds it spent.
        view.SetSellOutButtonCanPress(true);
        view.SetSellOutButtonCanPress(true);
        Assert.Equal(1, view.AttentionCount);
        // The wiggle is caught in motion at 0.7 seconds and must have returned the button upright
        // by 1.2 seconds.
        _host.Step(0.7f);
        Assert.NotEqual(0f, button.RectTransform.LocalRotation);
        _host.Step(0.5f);
        Assert.Equal(0f, button.RectTransform.LocalRotation, 0.01f);

        view.SetSellOutButtonEnabled(true);
        Assert.True(button.IsGrayOut);   // greyed again
        // This arms the attention again, so the next call both removes the grey and raises the
        // count to 2.
        view.SetAnimationAvailable();
        view.SetSellOutButtonCanPress(true);
        Assert.False(button.IsGrayOut);
        Assert.Equal(2, view.AttentionCount);
    }

    /// <summary>
    /// The model reports through callbacks, and the list keeps their order and values, so a
    /// missing, extra or reordered call fails the test.
    /// </summary>
    [Fact]
    public void The_shortcuts_count_claimable_and_unopened_quests_and_hide_the_decoration_shop_without_its_tour_level()
    {
        MasterData.Instance!.questList =
        [
            new QuestMasterData { quest_id = 1, quest_clear_value = 1 }, new QuestMasterData { quest_id = 2, quest_clear_value = 5 },
            new QuestMasterData { quest_id = 3, quest_clear_value = 5 },
        ];
        UserData.ResetInstance();
        // Quest 1 has progress 1 against a clear value of 1 and can be claimed, while quests 2 and
        // 3 stand at 0 of 5. The 2 near the end of the arguments is the count of presents.
        UserData.UpdateUserData(new UserData(new User("u", 0, 0, 0, 9, 0, 1, 0, 4, 1, 1), null, null, null, null, null, null, null, null, null, null, null,
            null, null, [new Quest(1, false, 0, 1), new Quest(2, false, 0, 0), new Quest(3, false, 0, 0)], null, null, null, null, 2, null, null));
        var model = new HomeNotificationModel();
        var shown = new List<string>();
        model.OnUpdatePresentBoxNotificationCount = d => shown.Add($"presents {d.HighlightedItemCount}");
        model.OnUpdateIsQuestButtonVisible = v => shown.Add($"quests {v}");
        model.OnUpdateQuestNotificationCount = d => shown.Add($"quests {d.HighlightedItemCount}/{d.NewItemCount}");
        model.OnUpdateIsDecorationShopButtonVisible = v => shown.Add($"decoration {v}");
        // This entry must not turn up in the result: with the decoration shop hidden, its badge is
        // not updated.
        model.OnUpdateDecorationNotificationCount = _ => shown.Add("decoration badge");
        model.OnUpdateRankingShortcut = r => shown.Add($"ranking {r.IsVisible}");

        // Quest 1 is claimable; quests 2 and 3 were never opened (nor was 1, on this device).
        model.InitializeShortcutIcons();
        Assert.Equal(["presents 2", "quests True", "quests 1/3", "decoration False", "ranking False"], shown);
    }
}
