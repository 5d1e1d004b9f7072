/*
 * Shows one node of the replay tree as a button. Build creates the controls and attaches this
 * component; Init then binds a node, choosing picture, label and darkness from its data. A click
 * hands that node to OnSelect, whose receiver decides what happens; StoryReviewModel.SelectNode,
 * for one, ignores locked nodes, replays stories and opens the other levels.
 */
using System.Numerics;

namespace Kestrune.StoryScene;

/// <summary>One entry of the replay menu: a category, a sub-category or character, or a story; a locked entry is
/// dark and says so.</summary>
public sealed class StoryReviewButtonView : ScriptBehaviour
{
    public const string LockedKey = "story_review_locked";
    public const string CharacterAtlas = "Story";
    public const string CharacterSpriteFormat = "btn_etc_big_{0}";

    public static readonly Vector2 Size = new(880f, 150f);
    public static readonly Vector2 ImageSize = new(130f, 130f);

    public TextLabel? CategoryText { get; set; }
    public Text? SubCategoryText { get; set; }
    public Image? CharacterImage { get; set; }
    public KSButton? Button { get; set; }
    public GameObject? DarkOverlay { get; set; }
    public OnTransitionAnimation? Animation { get; set; }
    public Action<Node<StoryReviewData?>>? OnSelect { get; set; }

    public Node<StoryReviewData?>? Node { get; private set; }

    /// <summary>
    /// Call it once per built button: each call adds a click listener and removes none, so after a
    /// second call one click would report both nodes.
    /// </summary>
    public void Init(Node<StoryReviewData?> node)
    {
        ArgumentNullException.ThrowIfNull(node);
        Node = node;
        var data = node.Data;
        // Only an explicit false locks the entry; a node without data, such as the tree's root,
        // counts as unlocked.
        bool unlocked = data?.IsUnlocked != false;
        if (CharacterImage is not null)
        {
            // A CharacterId of 0 means no picture, and a locked character does not show its own.
            // An open entry with id 7 loads the sprite "btn_etc_big_7".
            bool showImage = unlocked && data is { CharacterId: not 0 };
            CharacterImage.GameObject.SetActive(showImage);
            if (showImage)
            {
                CharacterImage.SetSpriteFromSpriteAtlas(CharacterAtlas,
                    string.Format(System.Globalization.CultureInfo.InvariantCulture, CharacterSpriteFormat, data!.CharacterId));
            }
        }
        // Both labels go off first, so at most the one chosen below shows. A node without data
        // leaves both hidden.
        CategoryText?.GameObject.SetActive(false);
        SubCategoryText?.GameObject.SetActive(false);
        // The order matters. Locked comes first, so a locked entry never gives its name away.
        // Stories come before the character test because their ButtonImageId is stored as
        // CharacterId. A sub-category is then known by its secondary key and shows name and
        // description on two lines; what remains is a category, such as "story_review_category_1",
        // in the header label.
        if (!unlocked)
        {
            ShowSubCategory(Texts.Get(LockedKey));
        }
        else if (data is StoryReviewDataPlayStory)
        {
            ShowSubCategory(Texts.Get(data.LocalizationKey));
        }
        else if (data is { CharacterId: not 0 })
        {
            ShowSubCategory(Texts.Get(data.LocalizationKey));
        }
        else if (data is { LocalizationKeySecondary: { } secondary })
        {
            ShowSubCategory(Texts.Get(data.LocalizationKey) + "\n" + Texts.Get(secondary));
        }
        else if (data is not null && CategoryText is not null)
        {
            CategoryText.Key = data.LocalizationKey;
            CategoryText.GameObject.SetActive(true);
        }
        DarkOverlay?.SetActive(!unlocked);
        // OnSelect is read at the click, so it may be assigned after Init. The listener is added
        // for locked entries too.
        Button?.OnClick.AddListener(() => OnSelect?.Invoke(node));
    }

    /// <summary>The text the entry shows now.</summary>
    public string ShownText => SubCategoryText is { GameObject.ActiveSelf: true } sub ? sub.Value
        : CategoryText?.GetComponent<Text>()?.Value ?? "";

    /// <summary>
    /// False also when the button has no overlay.
    /// </summary>
    public bool IsDark => DarkOverlay?.ActiveSelf == true;

    public bool ShowsCharacterImage => CharacterImage?.GameObject.ActiveSelf == true;

    private void ShowSubCategory(string text)
    {
        // Without this label the entry simply stays without text.
        if (SubCategoryText is null)
        {
            return;
        }
        SubCategoryText.Value = text;
        SubCategoryText.GameObject.SetActive(true);
    }

    /// <summary>A list button of the kit's look for the menu's column.</summary>
    public static StoryReviewButtonView Build(GameObject parent)
    {
        // Filled by the two callbacks below, which must have run by the time MenuListButton.Build
        // returns, since category is dereferenced right after it.
        Image? characterImage = null;
        GameObject? category = null;
        Text? sub = null;
        var parts = MenuListButton.Build(parent, "StoryReviewButton", Size.Y,
            body =>
            {
                // The position works out as x = 20 + 130 / 2 = 85 and y = 150 / 2 = 75. The
                // picture takes no raycasts, so it does not catch clicks meant for the button.
                var character = Ui.Rect(body, "Character", new Vector2(20f + ImageSize.X / 2f, Size.Y / 2f), ImageSize);
                characterImage = Ui.Image(character, Color.White, raycastTarget: false);
            },
            labels =>
            {
                var categoryArea = Ui.RowPart(labels, "Category", Theme.Space.Edge, Theme.Space.Edge);
                var categoryText = Ui.TextLabel(categoryArea, StoryReviewView.HeaderKey, Theme.FontSize.Header, Theme.OnButton);
                categoryText.Bold = true;
                category = categoryText.GameObject;
                // As much room on the right as the character's picture takes on the left: the label stands in the
                // middle of the button whether a picture shows or not.
                var subArea = Ui.RowPart(labels, "SubCategory", 40f + ImageSize.X, 40f + ImageSize.X);
                sub = Ui.Label(subArea, "Text", "", Theme.FontSize.Caption, Theme.OnButton);
                sub.Wrap = true;
                sub.Bold = true;
            });
        var view = parts.Root.AddComponent<StoryReviewButtonView>();
        view.CategoryText = category!.GetComponent<TextLabel>();
        view.SubCategoryText = sub;
        view.CharacterImage = characterImage;
        view.Button = parts.Button;
        view.DarkOverlay = parts.Dark;
        view.Animation = parts.Animation;
        return view;
    }
}
