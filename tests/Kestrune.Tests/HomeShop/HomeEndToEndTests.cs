using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.StoryScene;
using Kestrune.UserDatas;

namespace Kestrune.Tests.HomeShop;

using HomeModel = Kestrune.Home.HomeModel;
using HomeView = Kestrune.Home.HomeView;

/// <summary>The home shop played against the local server: a new shop sells, the register pays, a new game day
/// reports and refills; also on the next start from the cache.</summary>
public sealed class HomeEndToEndTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _server.Server.Clock.Offset = TimeSpan.Zero;
        _device.Dispose();
    }

    private static HomeModel? Model => EngineObject.FindObjectOfType<HomeModel>();
    private static HomeView? View => EngineObject.FindObjectOfType<HomeView>();

    /// <summary>Lets <paramref name="seconds"/> pass on both clocks: the game's frames and the server's clock.</summary>
    private void Pass(GameHost game, float seconds)
    {
        _server.Server.Clock.Offset += TimeSpan.FromSeconds(seconds);
        game.Host.Step(seconds);
    }

    /// <summary>The customers and the shop's characters walk about; they are not controls of a place.</summary>
    private static bool WalksThroughTheShop(GameObject control) =>
        control.Transform.Parent is { } p && (p.GameObject.Name is "Customers" || IsUnder(control, "Customers") || IsUnder(control, "MainCharacter")
            || IsUnder(control, "GachaCharacter"));

    private static void AssertNoOverlaps()
    {
        var overlaps = ControlOverlaps.Find(WalksThroughTheShop);
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
    }

    private static bool IsUnder(GameObject control, string name)
    {
        for (var t = control.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.Name == name) return true;
        }
        return false;
    }

    private static StoryView? Story => SceneManager.GetSceneByName(StorySceneNames.Story) is null ? null : EngineObject.FindObjectOfType<StoryView>();

    /// <summary>The story a new shop opens with, played through, and the dialogs of what it unlocked pressed.</summary>
    private static void PlayOpeningStory(GameHost game)
    {
        game.WaitUntil(() => Story is not null || Model?.IsOpeningComplete == true, "the opening story");
        // Bounded by the wall clock, not by a count of taps: the story's calls may take long on a busy machine.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (game.IsLoaded(StorySceneNames.Story) && watch.Elapsed.TotalSeconds < Wait.LimitSecs)
        {
            if (Story is { } view && view.ContinueButton.GameObject.ActiveInHierarchy)
            {
                game.Tap(view.ContinueButton);
            }
            game.Settle(0.3f);
            Thread.Sleep(1);
        }
        for (var dialogs = 0; dialogs < 10 && EventService.RunningEventId is not null; dialogs++)
        {
            game.WaitUntil(() => game.Dialog is not null || UnlockDialog is not null || EventService.RunningEventId is null, "the event's dialogs");
            if (UnlockDialog is { } unlock)
            {
                game.Tap(unlock.Buttons[0].Button);
            }
            game.Settle();
        }
    }

    private static CommonDialogPrefabBaseView? UnlockDialog => EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>()
        .FirstOrDefault(v => v.GetComponent<CommonDialogUnlockContentModel>() is not null);

    [Fact]
    public void A_new_shop_sells_the_register_pays_into_the_header_and_a_new_day_reports_and_refills()
    {
        using (var game = new GameHost(_server, _device.Path))
        {
            game.RegisterThroughTitle();
            PlayOpeningStory(game);
            game.WaitUntil(() => Model?.IsOpeningComplete == true, "the shop going live");
            // The story took game time that the server's clock did not see: it catches up, so both count alike.
            _server.Server.Clock.Offset += TimeSpan.FromSeconds(ServerTime.CurrentTimeUtcSecs!.Value - _server.Server.Clock.UnixSecondsPrecise);
            var view = View!;
            Assert.Equal(ItemsHelper.GetShelfCount(), view.Tables.Count);
            var stocked = view.Tables.Where(t => t.IsItemShown).ToList();
            Assert.NotEmpty(stocked);
            var counts = stocked.Select(t => t.CountText).ToList();
            game.Screenshot("home-open");
            AssertNoOverlaps();
            // Every shortcut shown at once (the lottery among them, then gone): none under another or the footer's
            // banner, and the wall's column closes up.
            var extras = HomeExtras.Current!;
            var shortcuts = HomeCustomers.Current!;
            foreach (var shortcut in new[] { shortcuts.QuestShortcut!, shortcuts.DecorationShortcut!, shortcuts.RankingShortcut! })
            {
                HomeShortcutStack.SetShown(shortcut.GameObject, true, HomeExtras.ShortcutSize, HomeCustomers.MoreShortcutsGap, vertical: false);
            }
            extras.Gacha.OnUpdateGachaAvailable!(true);
            game.Settle(0.2f);
            AssertNoOverlaps();
            game.Screenshot("home-all-shortcuts");
            extras.Gacha.OnUpdateGachaAvailable!(false);
            game.Settle(0.2f);
            var presents = extras.PresentsButton.GetComponent<RectTransform>()!.WorldRect;
            var sellOut = extras.SellOutButton.GetComponent<RectTransform>()!.WorldRect;
            Assert.Equal(presents.YMax + 20f, sellOut.Y, 1f);

            // Units sell by the clock: the counts drop, the register shows, prices rise over the tables.
            Pass(game, 12f);
            game.Settle(0.2f);
            Assert.NotEqual(counts, stocked.Select(t => t.CountText).ToList());
            Assert.True(view.IsRegisterShown);
            Assert.NotNull(view.RegisterIcon);
            game.Screenshot("home-selling");

            var goldBefore = UserData.Instance!.user!.free_gold;
            game.Tap(view.RegisterButtonWidget);
            game.WaitUntil(() => UserData.Instance!.user!.free_gold > goldBefore, "the collected gold");
            // Collected: the register is empty until the next unit sells.
            Assert.False(view.IsRegisterShown);
            Assert.Null(view.RegisterIcon);
            game.Settle(0.6f);
            game.Screenshot("home-register-flight");
            game.Settle(3f);
            game.Screenshot("home-collected");

            // The rest sells out during the day; nothing is collected.
            Pass(game, 60f);
            game.Settle(0.2f);
            Assert.All(stocked, t => Assert.True(t.IsSoldOutShown));
            game.Screenshot("home-sold-out");
        }

        // The next game day, on the next start from the cache: the report, then the refill of the sold-out shelves.
        _server.Server.Clock.Offset += TimeSpan.FromDays(1);
        using (var game = new GameHost(_server, _device.Path))
        {
            game.TapStart();
            game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene");
            game.WaitUntil(() => View?.SalesRecordView.IsShown == true, "the day's report");
            var report = View!.SalesRecordView;
            // While the figures count up the back key has nothing to press: it neither closes the report nor asks to quit.
            game.Settle(0.5f);
            game.Host.PressKey(Key.Escape);
            game.Settle(0.1f);
            Assert.False(BackButton.Instance!.IsCloseAppDialogOpen, "the back key during the report's count-up asked to quit");
            Assert.True(report.IsShown);
            game.Settle(2.5f);
            game.Screenshot("home-report");
            Assert.NotEqual("0", report.SalesText);
            Assert.True(report.IsSalesNewRecordShown);
            Assert.Empty(DrawnText.Overlapping(report.GameObject));
            // The back key presses its OK, as a tap does: it closes the report and does not ask to quit the app.
            game.Host.PressKey(Key.Escape);
            game.Settle(0.5f);
            Assert.False(report.IsShown);
            Assert.False(BackButton.Instance!.IsCloseAppDialogOpen, "the back key on the report asked to quit");

            game.WaitUntil(() => View!.HomeShelfRefillNotification.IsShown, "the refill notice");
            game.Settle(0.4f);
            game.Screenshot("home-refilled");
            // The notice stands in front of the shop's controls (it takes the taps while it shows).
            var notice = View!.HomeShelfRefillNotification.GetComponent<RectTransform>()!;
            Assert.Equal(notice.Parent!.ChildCount - 1, notice.GetSiblingIndex());
            Assert.False(notice.WorldRect.Overlaps(PersistentView.Instance.Footer!.PackageSaleBanner!.GetComponent<RectTransform>()!.WorldRect));
            // The header rates the shelves as they now stand.
            Assert.True(UserData.Instance!.display_item_rank!.rating > 0);
            Assert.Contains(View!.Tables, t => t.IsItemShown && !t.IsSoldOutShown);
            game.WaitUntil(() => Model?.IsOpeningComplete == true, "the shop going live");
            Assert.NotNull(HomeFooterAndLocalNotification.ShopSoldOutAt);
            Assert.False(DailyResetTimeService.IsNewDay());
        }
    }
}
