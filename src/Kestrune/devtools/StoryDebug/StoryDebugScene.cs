/*
 * Builds the story preview's form: two captioned number fields, a play button and a return button.
 * The view gets the fields and buttons and has the text checked when play is pressed. The
 * presenter, added after the model, forwards the accepted numbers to it.
 */
using System.Numerics;

namespace Kestrune.DevTools;

/// <summary>Builds "StoryDebug" (a scene of its own): the story id, the first row id, play and back to the title, in the run's language.</summary>
public static class StoryDebugScene
{
    public static void Build(Scene scene)
    {
        var (screen, panel) = DevToolsUi.KeyedFrame(DevToolsSceneNames.StoryDebug, DevToolsSceneNames.SortingOrder, "debug_story_title");
        float width = panel.Transform.SizeDelta.X;
        var view = screen.Root.AddComponent<StoryDebugView>();
        DevToolsUi.KeyedLabel(panel, "StoryIdCaption", "debug_story_id", new Vector2(width / 2f, 220f), new Vector2(width - 120f, 70f));
        // The hint is resolved to text here, whereas the caption is given its key, so the texts
        // have to be loaded before the scene is built.
        view.StoryIdInputField = DevToolsUi.TextField(panel, "StoryId", new Vector2(width / 2f, 310f), new Vector2(width - 120f, DevToolsUi.FieldHeight),
            Texts.Get("debug_story_id_hint"), InputField.InputContentType.IntegerNumber);
        DevToolsUi.KeyedLabel(panel, "ProcessIdCaption", "debug_story_process_id", new Vector2(width / 2f, 440f), new Vector2(width - 120f, 70f));
        // This field may stay empty: the row id is then 0, and the story is looked up from row id
        // 0 on.
        view.ProcessIdInputField = DevToolsUi.TextField(panel, "ProcessId", new Vector2(width / 2f, 530f), new Vector2(width - 120f, DevToolsUi.FieldHeight),
            Texts.Get("debug_story_process_id_hint"), InputField.InputContentType.IntegerNumber);
        view.PlayButton = Ui.Button(panel, "Play", new Vector2(width / 2f, 720f), new Vector2(500f, 130f), ButtonStyle.Primary, "debug_story_play");
        view.ReturnButton = Ui.Button(panel, "Return", new Vector2(width / 2f, 1680f), new Vector2(420f, 120f), ButtonStyle.Neutral, "debug_tool_back_to_title")
            .AsBackTarget();
        var model = screen.Root.AddComponent<StoryDebugModel>();
        model.PreserveHeader = false;
        model.PreserveFooter = false;
        screen.Root.AddComponent<StoryDebugPresenter>();
    }
}
