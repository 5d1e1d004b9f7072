/*
 * Builds the skeleton preview: a stage with the character, three captioned dropdowns and a return
 * button. The view gets the widgets, and the model gets the same skeleton data the character
 * draws, so the animation names on offer come from the rig being played. The dropdowns start empty
 * and are filled by the model through the presenter, which is added last.
 */
using System.Numerics;
using Kestrune.Engine.Skeletal;

namespace Kestrune.DevTools;

/// <summary>Builds "SkeletonDebug" (a scene of its own): the character on a stage and its three pickers, in the run's language.</summary>
public static class SkeletonDebugScene
{
    public static void Build(Scene scene)
    {
        var (screen, panel) = DevToolsUi.KeyedFrame(DevToolsSceneNames.SkeletonDebug, DevToolsSceneNames.SortingOrder, "debug_skeleton_title");
        float width = panel.Transform.SizeDelta.X;
        var view = screen.Root.AddComponent<SkeletonDebugView>();
        var stage = Ui.Rect(panel, "Stage", new Vector2(width / 2f, 520f), new Vector2(width - 120f, 700f));
        Ui.Panel(stage, Color.FromHex("#E8DCC6"), raycastTarget: false);
        // Placed within the stage, not the panel: half of the stage's width is its middle, for
        // example 460 when the panel is 1040 wide.
        var figure = Ui.Rect(stage, "Character", new Vector2((width - 120f) / 2f, 660f), new Vector2(300f, 20f));
        var character = figure.AddComponent<SkeletonCharacter>();
        character.SkeletonGraphic = figure.AddComponent<SkeletonGraphic>();
        character.CanvasGroup = figure.AddComponent<CanvasGroup>();
        character.SkeletonGraphic.SkeletonData = CharacterRig.CreateCharacter();
        view.Character = character;
        // On a panel 1040 wide the fields are centred at 660 and 620 wide, so they span 350 to
        // 970. The left edge stays at 350 for other widths too, 20 clear of the captions, which
        // end at 330.
        float captionX = 190f, fieldX = width / 2f + 140f, fieldWidth = width - 420f;
        DevToolsUi.KeyedLabel(panel, "CharacterCaption", "debug_skeleton_character", new Vector2(captionX, 960f), new Vector2(280f, 90f));
        DevToolsUi.KeyedLabel(panel, "AnimationCaption", "debug_skeleton_animation", new Vector2(captionX, 1220f), new Vector2(280f, 90f));
        DevToolsUi.KeyedLabel(panel, "EmotionCaption", "debug_skeleton_emotion", new Vector2(captionX, 1090f), new Vector2(280f, 90f));
        // Top to bottom so an open list covers only the pickers below it.
        view.Animations = DevToolsUi.Dropdown(panel, "Animations", new Vector2(fieldX, 1220f), new Vector2(fieldWidth, 90f), []);
        view.Emotions = DevToolsUi.Dropdown(panel, "Emotions", new Vector2(fieldX, 1090f), new Vector2(fieldWidth, 90f), []);
        view.CharacterIds = DevToolsUi.Dropdown(panel, "CharacterIds", new Vector2(fieldX, 960f), new Vector2(fieldWidth, 90f), []);
        view.ReturnButton = Ui.Button(panel, "Return", new Vector2(width / 2f, 1680f), new Vector2(420f, 120f), ButtonStyle.Neutral, "debug_tool_back_to_title")
            .AsBackTarget();
        var model = screen.Root.AddComponent<SkeletonDebugModel>();
        // The model's Init reads the animation names from this data, so it has to be set before
        // that runs; with null the animation list is empty.
        model.Skeleton = character.SkeletonGraphic.SkeletonData;
        model.PreserveHeader = false;
        model.PreserveFooter = false;
        screen.Root.AddComponent<SkeletonDebugPresenter>();
    }
}
