using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

/// <summary>
/// The replay menu "StoryReview": the stories already seen, in a tree of categories (1, 2 and 3, the character
/// stories), their sub-categories (a character in category 3) and the stories, one level at a time. A sub-category
/// opens once one of its stories was seen; a story once its event was played. Outside category 3 a level lists its
/// open entries and then the first locked one, dark, as a teaser; the character list shows every character, open
/// ones first. The unlock states are those of the moment the menu opened. Choosing an open story replays it over
/// the menu; return goes up one level and closes the menu at the top.
/// </summary>
public sealed class StoryReviewModel : StackedSceneModel
{
    public const int CharacterEventsCategory = 3;
    public static readonly IReadOnlyList<int> Categories = [1, 2, CharacterEventsCategory];

    public const string CategoryKeyFormat = "story_review_category_{0}";
    public const string SubCategoryKeyFormat = "story_review_sub_category_{0}";
    public const string SubCategoryDescriptionKeyFormat = "story_review_sub_category_description_{0}";
    public const string CharacterKeyFormat = "character_{0}";
    public const string EventNameKeyFormat = "story_review_event_name_{0}";

    public override string SceneNameString => Kestrune.Settings.SettingsSceneNames.StoryReview;

    public HashSet<int> CompletedEvents { get; private set; } = [];
    public HashSet<(int Category, int SubCategory)> CompletedPairs { get; private set; } = [];
    public Node<StoryReviewData?>? Root { get; private set; }
    public Node<StoryReviewData?>? CurrentNode { get; private set; }

    /// <summary>Raised with the node whose children the view should list.</summary>
    public Action<Node<StoryReviewData?>>? OnSelectNode { get; set; }

    protected override void Init()
    {
        CompletedEvents = EventService.GetCompletedEvents();
        CompletedPairs = Rows().Where(r => CompletedEvents.Contains(r.event_id)).Select(r => (r.category, r.sub_category)).ToHashSet();
    }

    private static IReadOnlyList<StoryReview> Rows() => MasterData.Instance?.storyReviewList ?? [];

    public void AfterSubscription()
    {
        Root = BuildTree(Rows(), CompletedEvents);
        SelectNode(Root);
    }

    /// <summary>The tree of the rows given the played events. Stories are matched to their sub-category by
    /// category and sub-category together, so a sub-category number reused in another category stays apart.</summary>
    public static Node<StoryReviewData?> BuildTree(IReadOnlyList<StoryReview> rows, IReadOnlySet<int> completedEvents)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var root = new Node<StoryReviewData?>(null);
        foreach (int category in Categories)
        {
            var categoryNode = root.AddChild(new StoryReviewData(true, Key(CategoryKeyFormat, category), null, 0));
            var ofCategory = rows.Where(r => r.category == category).ToList();
            foreach (int sub in ofCategory.Select(r => r.sub_category).Distinct())
            {
                var stories = ofCategory.Where(r => r.sub_category == sub).ToList();
                bool open = stories.Any(r => completedEvents.Contains(r.event_id));
                var subNode = categoryNode.AddChild(category == CharacterEventsCategory
                    ? new StoryReviewData(open, Key(CharacterKeyFormat, sub), null, sub)
                    : new StoryReviewData(open, Key(SubCategoryKeyFormat, sub), Key(SubCategoryDescriptionKeyFormat, sub), 0));
                foreach (var row in stories)
                {
                    subNode.AddChild(new StoryReviewDataPlayStory(completedEvents.Contains(row.event_id),
                        Key(EventNameKeyFormat, row.event_id), null, row.event_id, 0));
                }
            }
        }
        return root;
    }

    /// <summary>The children a level lists: every character (open ones first), or the open entries and one
    /// locked teaser.</summary>
    public static IReadOnlyList<Node<StoryReviewData?>> ChildrenToShow(Node<StoryReviewData?> node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var children = node.Children;
        if (children.Count == 0)
        {
            return [];
        }
        if (children[0].Data is { CharacterId: > 0 })
        {
            return [.. children.Where(c => c.Data!.IsUnlocked), .. children.Where(c => !c.Data!.IsUnlocked)];
        }
        var shown = children.Where(c => c.Data?.IsUnlocked != false).ToList();
        if (children.FirstOrDefault(c => c.Data?.IsUnlocked == false) is { } teaser)
        {
            shown.Add(teaser);
        }
        return shown;
    }

    public void SelectNode(Node<StoryReviewData?> node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.Data is { IsUnlocked: false })
        {
            return;
        }
        if (node.Data is StoryReviewDataPlayStory story)
        {
            Replay(story.EventId);
            return;
        }
        CurrentNode = node;
        OnSelectNode?.Invoke(node);
    }

    public void SelectReturn()
    {
        if (CurrentNode?.Parent is { } parent)
        {
            SelectNode(parent);
            return;
        }
        UnloadStackedScene();
    }

    private static void Replay(int eventId)
    {
        var eventData = MasterData.Instance?.eventList.FirstOrDefault(e => e.event_id == eventId);
        if (eventData is null)
        {
            Log.Error($"The replay menu lists event {eventId}, which is no event of the master data.");
            return;
        }
        StoryPlayer.Start(eventData, isStoryReplay: true, processId: 0, onComplete: null);
    }

    private static string Key(string format, int id) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, id);
}
