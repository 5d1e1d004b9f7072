using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tutorials;

/// <summary>The tutorial card set the persistent layer hosts. Its least form shows one card panel with an
/// Ok button; the card pictures and paging come with the tutorials.</summary>
public sealed class TutorialCardDialog : ScriptBehaviour
{
    public KSButton? OkButton { get; set; }
    public IReadOnlyList<string> Images { get; private set; } = Array.Empty<string>();

    public void Init(IReadOnlyList<string> images, Action? onOk)
    {
        Images = images;
        OkButton?.OnClick.AddListener(() =>
        {
            onOk?.Invoke();
            Destroy(GameObject);
        });
    }

    public static TutorialCardDialog Build(RectTransform parent)
    {
        var root = new GameObject("TutorialCardDialog", parent);
        root.Transform.Stretch();
        Ui.Image(root, new Color(0, 0, 0, 0.5f));
        var panel = Ui.Rect(root, "Card", new Vector2(540, 960), new Vector2(860, 1100));
        Ui.Panel(panel, Color.White);
        var ok = Ui.Rect(panel, "Ok", new Vector2(430, 1000), new Vector2(360, 120));
        Ui.Panel(ok, new Color(0.35f, 0.7f, 0.4f));
        var dialog = root.AddComponent<TutorialCardDialog>();
        dialog.OkButton = ok.AddComponent<KSButton>();
        Ui.Label(ok, "Text", CommonDialogTexts.OkText, 44, Color.White);
        return dialog;
    }
}
