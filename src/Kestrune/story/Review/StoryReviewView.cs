/*
 * Shows one level of the replay tree at a time. DisplayNode sets the header, throws the old
 * buttons away and builds one button for each child that StoryReviewModel.ChildrenToShow returns.
 * A pressed button reports its node through OnSelectNode.
 */
namespace Kestrune.StoryScene;

/// <summary>The replay menu's view: the header and the list of one level's entries.</summary>
public sealed class StoryReviewView : View
{
    public const string HeaderKey = "story_review_header";

    public GameObject? ButtonRoot { get; set; }
    /// <summary>Makes one list button under the given parent.</summary>
    public Func<GameObject, StoryReviewButtonView>? ButtonTemplate { get; set; }
    public TextLabel? HeaderText { get; set; }
    public KSButton? ReturnButton { get; set; }
    public Action<Node<StoryReviewData?>>? OnSelectNode { get; set; }

    /// <summary>The buttons of the level shown now, in list order.</summary>
    public List<StoryReviewButtonView> Buttons { get; } = [];

    public override void Init()
    {
    }

    public void DisplayNode(Node<StoryReviewData?> node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (HeaderText is not null)
        {
            // A node without data, or with a null key, falls back to the menu's own header.
            HeaderText.Key = node.Data?.LocalizationKey ?? HeaderKey;
        }
        if (ButtonRoot is null || ButtonTemplate is null)
        {
            return;
        }
        var content = ButtonRoot.Transform;
        // Runs backwards because an immediate removal shifts later children down, and a forward
        // loop would then skip some.
        for (int i = content.ChildCount - 1; i >= 0; i--)
        {
            DestroyImmediate(content.GetChild(i).GameObject);
        }
        Buttons.Clear();
        int order = 0;
        foreach (var child in StoryReviewModel.ChildrenToShow(node))
        {
            var button = ButtonTemplate(ButtonRoot);
            button.Init(child);
            // OnSelectNode is read at the press, not here, so a handler assigned after the buttons
            // were built still gets the call.
            button.OnSelect = selected => OnSelectNode?.Invoke(selected);
            button.Animation?.AnimateButton(order);
            button.Animation?.AnimateLabel(order);
            Buttons.Add(button);
            order++;
        }
    }
}
