using Kestrune.Engine;

namespace Kestrune.Tests;

/// <summary>Where texts are actually drawn: the part of each label's box its words cover, by its alignment, so two
/// labels whose boxes only share empty space do not count as covering each other.</summary>
public static class DrawnText
{
    private const float Slack = 4f;

    public static Rect Extent(Text text, float slack = Slack) => DrawnExtent.Of(text, slack);

    /// <summary>Every pair of shown, non-empty texts under <paramref name="root"/> whose drawn words overlap, and every
    /// text whose words a picture drawn over it covers.</summary>
    public static List<string> Overlapping(GameObject root)
    {
        var texts = root.GetComponentsInChildren<Text>()
            .Where(t => t.GameObject.ActiveInHierarchy && !string.IsNullOrWhiteSpace(t.Value))
            .Select(t => (Text: t, Extent: Extent(t)))
            .ToList();
        var found = new List<string>();
        for (var i = 0; i < texts.Count; i++)
        {
            for (var j = i + 1; j < texts.Count; j++)
            {
                if (texts[i].Extent.Overlaps(texts[j].Extent))
                {
                    found.Add($"\"{texts[i].Text.Value}\" {texts[i].Extent} and \"{texts[j].Text.Value}\" {texts[j].Extent}");
                }
            }
        }
        // A picture drawn after a text (later in the hierarchy) that is not the text's own background covers the
        // words it touches (a solid edge against ink reads as cut); the ones drawn before it are beneath.
        var order = root.GetComponentsInChildren<Graphic>().Select((g, i) => (g, i)).ToDictionary(p => p.g, p => p.i);
        var pictures = root.GetComponentsInChildren<Image>()
            .Where(i => i.GameObject.ActiveInHierarchy && i.Color.A > 0f)
            .ToList();
        foreach (var (text, extent) in texts)
        {
            foreach (var picture in pictures)
            {
                if (order[picture] > order[text] && !text.Transform.IsChildOf(picture.Transform)
                    && picture.RectTransform.WorldRect.Overlaps(Extent(text, 0f)))
                {
                    found.Add($"\"{text.Value}\" {extent} under the picture {picture.GameObject.Name} {picture.RectTransform.WorldRect}");
                }
            }
        }
        return found;
    }
}
