using System.Numerics;

namespace Kestrune.DevTools;

/// <summary>Builds "StoryDebug" (a scene of its own): the story id, the first row id, play and back to the title.</summary>
public static class StoryDebugScene
{
    public static void Build(Scene scene)
    {
        var (screen, panel) = DevToolsUi.Frame(DevToolsSceneNames.StoryDebug, DevToolsSceneNames.SortingOrder, "ストーリーデバッグ");
        float width = panel.Transform.SizeDelta.X;
        var view = screen.Root.AddComponent<StoryDebugView>();
        DevToolsUi.Label(panel, "StoryIdCaption", "ストーリーID", new Vector2(width / 2f, 220f), new Vector2(width - 120f, 70f));
        view.StoryIdInputField = DevToolsUi.TextField(panel, "StoryId", new Vector2(width / 2f, 310f), new Vector2(width - 120f, DevToolsUi.FieldHeight),
            "例: 101", InputField.InputContentType.IntegerNumber);
        DevToolsUi.Label(panel, "ProcessIdCaption", "開始する行のID（空なら最初から）", new Vector2(width / 2f, 440f), new Vector2(width - 120f, 70f));
        view.ProcessIdInputField = DevToolsUi.TextField(panel, "ProcessId", new Vector2(width / 2f, 530f), new Vector2(width - 120f, DevToolsUi.FieldHeight),
            "例: 0", InputField.InputContentType.IntegerNumber);
        view.PlayButton = Ui.FixedTextButton(panel, "Play", new Vector2(width / 2f, 720f), new Vector2(500f, 130f), ButtonStyle.Primary, "再生");
        view.ReturnButton = Ui.FixedTextButton(panel, "Return", new Vector2(width / 2f, 1680f), new Vector2(420f, 120f), ButtonStyle.Neutral, "タイトルへ戻る")
            .AsBackTarget();
        var model = screen.Root.AddComponent<StoryDebugModel>();
        model.PreserveHeader = false;
        model.PreserveFooter = false;
        screen.Root.AddComponent<StoryDebugPresenter>();
    }
}
