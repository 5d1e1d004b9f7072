/*
 * Checks small display pieces against a running shell: the footer's notification badge, canvas
 * sorting, localized titles and text measurement. One table of badge rules feeds two tests, the
 * first on a fresh badge and the second on a badge that showed something else before. The title
 * test swaps the static Localization instance while a scene stays open, so Dispose resets it.
 */
using System.Numerics;
using Kestrune.Engine;
using Option = Kestrune.NotificationBadge.DisplayOption;

namespace Kestrune.Tests.App;

public sealed class BadgeAndTextTests : IDisposable
{
    private readonly GameHost _shell = new();

    /// <summary>
    /// Clears the static store first, since it would otherwise carry its texts into later tests.
    /// </summary>
    public void Dispose()
    {
        Localization.Instance = null;
        _shell.Dispose();
    }

    /// <summary>
    /// Returns the shell's own Town badge, not a new one, so whatever a test displays stays on it
    /// until the next DisplayBadge call.
    /// </summary>
    private static NotificationBadge Badge()
    {
        var footer = PersistentView.Instance.Footer!;
        return footer.TownNotificationBadge!;
    }

    /// <summary>
    /// Columns are highlighted count, new count, updated flag, rule and expected text. With 1
    /// highlighted and 2 new, the count-or-icon rule gives "1", as highlights win over the icon.
    /// DisplayNewItemCount gives "3" for 3 highlighted and 0 new, so it does not look at new items
    /// alone. Numbers above 99 become "99+", while 99 itself is still written out.
    /// </summary>
    public static TheoryData<int, int, bool, Option, string> Rules => new()
    {
        { 0, 0, true, Option.DisplayExclamationBadgeOnly, "!" },
        { 0, 0, true, Option.DisplayNewItemAndHighlightSum, "!" },
        { 3, 0, false, Option.DisplayNewItemCount, "3" },
        { 3, 0, false, Option.DisplayExclamationBadgeOnly, "!" },
        { 0, 2, false, Option.DisplayHighlightedCountOrNewIcon, "new" },
        { 0, 2, false, Option.DisplayHighlightedCountOrExclamation, "!" },
        { 0, 2, false, Option.DisplayNewItemAndHighlightSum, "2" },
        { 0, 2, false, Option.DisplayNewItemCount, "2" },
        { 1, 2, false, Option.DisplayHighlightedCountOrNewIcon, "1" },
        { 150, 0, false, Option.DisplayHighlightedCountOrExclamation, "99+" },
        { 99, 0, false, Option.DisplayHighlightedCountOrExclamation, "99" },
        { 0, 0, false, Option.DisplayHighlightedCountAndNewIcon, "" },
        { 4, 1, false, Option.DisplayHighlightedCountAndNewIcon, "new+4" },
        { 0, 0, false, Option.DisplayExclamationBadgeOnly, "" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void TheBadgeShowsWhatItsRuleAsksFor(int highlighted, int fresh, bool updated, Option option, string shown)
    {
        var badge = Badge();
        badge.DisplayBadge(new NotificationBadgeData(highlighted, fresh, updated), option);
        Assert.Equal(shown, badge.Shown);
    }

    /// <summary>
    /// Counts how often its object goes to sleep, which exposes a hide followed by a show even
    /// though the final picture looks the same.
    /// </summary>
    private sealed class SleepCount : ScriptBehaviour
    {
        public int Sleeps { get; private set; }

        protected override void OnDisable() => Sleeps++;
    }

    /// <summary>The footer shows its badges again every frame: what shows already is not hidden and shown again (that
    /// would wake its objects and draw the screen on every frame), and whatever showed before, a rule shows what it
    /// shows on a badge that showed nothing.</summary>
    [Theory]
    [MemberData(nameof(Rules))]
    public void TheBadgeShownAgainKeepsItsPartsAndEndsAsTheRuleAsks(int highlighted, int fresh, bool updated, Option option, string shown)
    {
        var badge = Badge();
        // Shown on screen (the footer waits hidden on the title), so its parts wake and sleep as they show and hide.
        for (var t = badge.RectTransform; t is not null; t = t.Parent)
            t.GameObject.SetActive(true);
        // The counters sit on the badge's group, exclamation icon, count text and new icon, so a
        // flicker in any of these four raises the sum.
        var parts = new[] { badge.BadgeObjectGroup!, badge.ExclamationIcon!, badge.CountText!.GameObject, badge.NewIconObjectGroup! }
            .Select(p => p.AddComponent<SleepCount>()).ToArray();
        // Three different earlier states, so parts left over from a previous display would spoil
        // the expected text in at least one round.
        foreach (var before in new[] { new NotificationBadgeData(4, 1, false), new NotificationBadgeData(0, 0, true), new NotificationBadgeData(0, 2, false) })
        {
            badge.DisplayBadge(before, Option.DisplayHighlightedCountAndNewIcon);
            badge.DisplayBadge(new NotificationBadgeData(highlighted, fresh, updated), option);
            Assert.Equal(shown, badge.Shown);
        }
        // Taken after the loop has already displayed the wanted data, so the two repeats below
        // start from the same picture and must put no part to sleep.
        var sleeps = parts.Sum(p => p.Sleeps);
        badge.DisplayBadge(new NotificationBadgeData(highlighted, fresh, updated), option);
        badge.DisplayBadge(new NotificationBadgeData(highlighted, fresh, updated), option);
        Assert.Equal(sleeps, parts.Sum(p => p.Sleeps));
    }

    [Fact]
    public void NoDataShowsNothingAndSumsAddUpMember()
    {
        var badge = Badge();
        // Puts something on the badge first, so that the null data has something to clear.
        badge.DisplayBadge(new NotificationBadgeData(0, 0, true), Option.DisplayExclamationBadgeOnly);
        badge.DisplayBadge(null, Option.DisplayNewItemCount);
        Assert.Equal("", badge.Shown);
        // Counts add up and one updated screen is enough for the total: 1 + 3 = 4 highlighted, 2 +
        // 0 = 2 new, false with true gives true. An empty list sums to zeros and false.
        Assert.Equal(new NotificationBadgeData(4, 2, true),
            NotificationBadgeData.Sum(new[] { new NotificationBadgeData(1, 2, false), new NotificationBadgeData(3, 0, true) }));
        Assert.Equal(new NotificationBadgeData(0, 0, false), NotificationBadgeData.Sum(Array.Empty<NotificationBadgeData>()));
        Assert.Equal("NotificationBadgeData { HighlightedItemCount = 1, NewItemCount = 2, IsScreenUpdated = False, HighlightAndNewItemSum = 3 }",
            new NotificationBadgeData(1, 2, false).ToString());
    }

    [Fact]
    public void ACanvasOrderSortsAtItsLayerPlusOffsetAndADisabledOrderLeavesTheCanvas()
    {
        var go = Ui.Canvas("Canvas", 7);
        var order = go.AddComponent<CanvasOrder>();
        order.CanvasLayer = CanvasOrder.Layer.Dialog;
        order.OrderInLayer = 5;
        // The Dialog layer contributes 500 and the offset 5; the 7 given to the canvas at creation
        // is overwritten.
        Assert.Equal(505, go.GetComponent<Canvas>()!.SortingOrder);
        order.Enabled = false;
        order.CanvasLayer = CanvasOrder.Layer.Story;
        // While disabled, the component still computes its own order, Story's 400 + 5 = 405, but
        // no longer writes it to the canvas.
        Assert.Equal(505, go.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(405, order.SortingOrder);
    }

    [Fact]
    public void ABareTabsTitleShowsItsTextOnceTheStoreArrivesAndFollowsAReplacedStore()
    {
        Assert.True(SceneLoader.TryTransitionToScene(MainScenes.Town.ToSceneName(), LoadSceneMode.Additive));
        _shell.Host.StepFrames(3);
        // Inactive children are searched too, so the label is found even if its part of the tab is
        // hidden. Single also fails the test if two labels share the key.
        var title = SceneManager.GetSceneByName(MainScenes.Town.ToSceneName())!.GetRootGameObjects()
            .SelectMany(root => root.GetComponentsInChildren<TextLabel>(includeInactive: true))
            .Single(label => label.Key == FooterButton.TitleKey(MainScenes.Town))
            .GetComponent<Text>()!;

        // The store arrives after the scene has loaded, so the title must notice it on a later
        // frame and cannot rely on reading it at startup.
        Localization.Instance = Store(("ui_footer_town", "Town"));
        _shell.Host.StepFrames(1);
        Assert.Equal("Town", title.Value);

        // A reloaded or other-language store replaces the title while the tab stays open.
        Localization.Instance = Store(("ui_footer_town", "Ville"));
        _shell.Host.StepFrames(1);
        Assert.Equal("Ville", title.Value);
    }

    [Fact]
    public void MeasuringAnotherTextLeavesTheComponentsOwnText()
    {
        var canvas = Ui.Canvas("Canvas", 0);
        var text = Ui.Label(canvas, "Body", "short", 30, Color.Black);
        var longer = text.GetPreferredSize("a much longer line of text than the one shown");
        Assert.Equal("short", text.Value);
        Assert.True(longer.X > text.GetPreferredSize("short").X);
        // Called as a plain static method, because the test wants the exception to name the
        // extension's receiver, "text", as the missing argument.
        Assert.Equal("text", Assert.Throws<ArgumentNullException>(() => RichTextExtensions.GetPreferredSize(null!, "x")).ParamName);
        Assert.Equal("referenceText", Assert.Throws<ArgumentNullException>(() => text.GetPreferredSize(null!)).ParamName);
    }

    /// <summary>
    /// Builds a store from hand-made JSON. Keys and values are inserted without escaping, so a
    /// quote or backslash in them would break the document.
    /// </summary>
    private static Localization Store(params (string Key, string Value)[] texts) =>
        new(new StringReader("{\"localizationDataList\":[" +
            string.Join(",", texts.Select(t => $"{{\"key\":\"{t.Key}\",\"value\":\"{t.Value}\"}}")) + "],\"updatedAt\":1}"));
}
