/*
 * Checks the replay menu's tree against one fixed set of rows. BuildTree takes the rows and the
 * set of played event ids, ChildrenToShow picks what one level lists, and Shown turns that into
 * key strings, so a single assertion covers selection, order and lock state. Tests that index
 * Children read the full tree in row order instead, locked entries included.
 */
using Kestrune.Masterdata;
using Kestrune.StoryScene;

namespace Kestrune.Tests.Story;

/// <summary>The replay menu's tree and what each level lists.</summary>
public sealed class StoryReviewTreeTests
{
    private static StoryReview Row(int id, int category, int sub, int eventId) =>
        new() { id = id, category = category, sub_category = sub, event_id = eventId };

    // Sub-category 5 is used in categories 1 and 2: its stories stay with their own category.
    private static readonly StoryReview[] Rows =
    [
        Row(1, 1, 1, 10), Row(2, 1, 1, 11), Row(3, 1, 2, 12), Row(4, 1, 5, 13),
        Row(5, 2, 5, 20),
        Row(6, 3, 8, 30), Row(7, 3, 2, 31), Row(8, 3, 24, 32),
    ];

    private static string[] Shown(Node<StoryReviewData?> node) =>
        StoryReviewModel.ChildrenToShow(node).Select(c => (c.Data!.IsUnlocked ? "" : "locked ") + c.Data.LocalizationKey).ToArray();

    [Fact]
    public void With_nothing_played_each_category_lists_only_its_first_entry_dark()
    {
        // An empty set means no event has been played; the categories themselves still come out
        // unlocked.
        var root = StoryReviewModel.BuildTree(Rows, new HashSet<int>());

        Assert.Equal(["story_review_category_1", "story_review_category_2", "story_review_category_3"], Shown(root));
        // Category 1 holds sub-categories 1, 2 and 5, but with none open only the first is shown.
        Assert.Equal(["locked story_review_sub_category_1"], Shown(root.Children[0]));
        // Every character is listed, locked too.
        Assert.Equal(["locked character_8", "locked character_2", "locked character_24"], Shown(root.Children[2]));
    }

    [Fact]
    public void Open_entries_come_in_tree_order_with_one_teaser_and_open_characters_first()
    {
        // Event 11 opens sub-category 1, 13 opens sub-category 5 of category 1, and 31 opens
        // character 2; category 2 stays unplayed.
        var root = StoryReviewModel.BuildTree(Rows, new HashSet<int> { 11, 13, 31 });

        Assert.Equal(["story_review_sub_category_1", "story_review_sub_category_5", "locked story_review_sub_category_2"], Shown(root.Children[0]));
        var chapter1 = root.Children[0].Children[0];
        Assert.Equal("story_review_sub_category_description_1", chapter1.Data!.LocalizationKeySecondary);
        // Event 10 comes before 11 in the tree, yet as the locked teaser it is listed after the
        // open story.
        Assert.Equal(["story_review_event_name_11", "locked story_review_event_name_10"], Shown(chapter1));
        var story = Assert.IsType<StoryReviewDataPlayStory>(chapter1.Children[1].Data);
        Assert.Equal((11, 0, 0), (story.EventId, story.ButtonImageId, story.CharacterId));
        // Sub-category 5 of category 2 is a separate entry: its story was not played.
        Assert.Equal(["locked story_review_sub_category_5"], Shown(root.Children[1]));
        Assert.Equal([20], root.Children[1].Children[0].Children.Select(c => ((StoryReviewDataPlayStory)c.Data!).EventId));
        Assert.Equal([13], root.Children[0].Children[2].Children.Select(c => ((StoryReviewDataPlayStory)c.Data!).EventId));
        Assert.Equal(["character_2", "locked character_8", "locked character_24"], Shown(root.Children[2]));
        // Listing open characters first leaves the tree alone: character 2 is still the second
        // child.
        Assert.Equal(2, root.Children[2].Children[1].Data!.CharacterId);
    }
}
