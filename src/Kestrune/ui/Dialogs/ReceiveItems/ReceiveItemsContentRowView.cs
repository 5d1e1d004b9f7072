using System.Numerics;

namespace Kestrune;

/// <summary>One row of the received-items list: up to two things side by side, and the line that separates it from the
/// next row.</summary>
public sealed class ReceiveItemsContentRowView : ScriptBehaviour
{
    private GameObject _separatorLineImage = null!;

    /// <summary>Where the row's item views go.</summary>
    public GameObject ContentObjectGroup { get; private set; } = null!;
    public bool IsSeparatorVisible => _separatorLineImage.ActiveSelf;

    public static ReceiveItemsContentRowView Create(GameObject parent, float width, float height)
    {
        var row = Ui.ListRow(parent, "Row", height, new Color(1f, 1f, 1f, 0f));
        var view = row.AddComponent<ReceiveItemsContentRowView>();
        view.ContentObjectGroup = Ui.Stretched(row, "Items");
        view._separatorLineImage = Ui.Rect(row, "Separator", new Vector2(width / 2f, height - 2f), new Vector2(width - 80f, 4f));
        Ui.Image(view._separatorLineImage, new Color(0.55f, 0.42f, 0.3f, 0.4f), raycastTarget: false);
        view._separatorLineImage.SetActive(false);
        return view;
    }

    public void SetSeparatorVisible(bool visible) => _separatorLineImage.SetActive(visible);
}
