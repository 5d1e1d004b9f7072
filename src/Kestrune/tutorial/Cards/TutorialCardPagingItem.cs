using System.Numerics;

namespace Kestrune.Tutorials;

/// <summary>One page of a card set: its picture and, under it, its description.</summary>
public sealed class TutorialCardPagingItem : PagingViewItem
{
    public static readonly Vector2 Size = new(860f, 1120f);
    public static readonly Vector2 PictureSize = new(800f, 800f);

    public Image Picture { get; set; } = null!;
    public RichText Description { get; set; } = null!;

    /// <summary>The page key this item shows.</summary>
    public string? Key { get; private set; }

    /// <summary>Shows <paramref name="sprite"/> and the text of <paramref name="key"/>; a missing picture leaves the frame
    /// empty and a missing text shows what the text lookup gives for it, neither stops the pager.</summary>
    public void Init(Sprite? sprite, string key)
    {
        Key = key;
        try
        {
            Picture.Sprite = sprite;
            Picture.Color = sprite is null ? Theme.RowFill : Color.White;
            Description.Value = Texts.Get(key);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Tutorial card page " + key + " could not be filled.");
        }
    }

    public static TutorialCardPagingItem Build()
    {
        var go = new GameObject("Page");
        go.Transform.SizeDelta = Size;
        var item = go.AddComponent<TutorialCardPagingItem>();
        var picture = Ui.Rect(go, "Picture", new Vector2(Size.X / 2f, 20f + PictureSize.Y / 2f), PictureSize);
        item.Picture = Ui.Image(picture, Color.White, raycastTarget: false);
        item.Picture.PreserveAspect = true;
        var words = Ui.Rect(go, "Description", new Vector2(Size.X / 2f, 20f + PictureSize.Y + 150f), new Vector2(Size.X - 60f, 260f));
        item.Description = SharedUiArt.RichLabel(words, Theme.FontSize.Body, Theme.Ink);
        item.Description.Wrap = true;
        return item;
    }
}
