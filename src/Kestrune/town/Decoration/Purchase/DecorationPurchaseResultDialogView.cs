/*
 * Shows what a purchase brought: a grid of thumbnails and a list of effect changes. Build creates
 * the dialog once and leaves it inactive; the opener activates it, calls Init with the results and
 * sets OnCloseDialog. Init may run again, because it first removes the cells and lines of the
 * previous showing. CloseDialog fades out and then calls OnCloseDialog, and hiding the object is
 * left to that callback.
 */
using System.Numerics;

namespace Kestrune.Decoration;

/// <summary>The result of a decoration purchase: every decoration bought with its new mark, and each effect it
/// changed from before to after.</summary>
public sealed class DecorationPurchaseResultDialogView : ScriptBehaviour
{
    /// <summary>
    /// Holds the thumbnail cells and effect lines made by the last Init, so that the next one can
    /// destroy them.
    /// </summary>
    private readonly List<GameObject> _parts = new();

    public DialogAnimation? DialogAnimation { get; set; }
    public GameObject? DecorationThumbnailGrid { get; set; }
    public GameObject? DecorationEffectChangeGrid { get; set; }
    public KSButton? CloseButton { get; set; }
    public Action? OnCloseDialog { get; set; }
    /// <summary>
    /// Ids of the decorations on display, in the order of the cells; replaced as a whole by each
    /// Init.
    /// </summary>
    public IReadOnlyList<int> ShownDecorations { get; private set; } = [];
    public IReadOnlyList<(string Name, string Before, string After)> ShownEffectChanges { get; private set; } = [];
    public bool IsShown => GameObject.ActiveSelf;

    public void Init(DecorationPurchaseCompleteArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        DialogAnimation?.FadeIn();
        // Clearing first keeps a single close listener however often Init runs.
        CloseButton?.OnClick.RemoveAllListeners();
        CloseButton?.OnClick.AddListener(CloseDialog);
        foreach (var part in _parts) EngineObject.Destroy(part);
        _parts.Clear();
        SoundManager.SoundEffects.PlayPurchase();
        var index = 0;
        foreach (var decoration in args.DecorationArray)
        {
            var cell = Ui.Rect(DecorationThumbnailGrid!, "Thumbnail", new Vector2(90 + index % 5 * 170, 80 + index / 5 * 170), new Vector2(150, 150));
            Ui.Panel(cell, Theme.RowFill, raycastTarget: false);
            var image = Ui.Image(Ui.Rect(cell, "Icon", new Vector2(75, 75), new Vector2(120, 120)), Color.White, raycastTarget: false);
            image.PreserveAspect = true;
            image.SetSpriteFromSpriteAtlas(DecorationThumbnailService.AtlasName, DecorationThumbnailService.GetDecorationIconName(decoration.Id, decoration.Category));
            if (decoration.IsNew)
            {
                var mark = Ui.Rect(cell, "New", new Vector2(110, 20), new Vector2(76, 34));
                Ui.Panel(mark, Theme.Danger, raycastTarget: false);
                Ui.TextLabel(mark, "ui_new", Theme.FontSize.Tiny - 4, Theme.OnButton).Bold = true;
            }
            _parts.Add(cell);
            index++;
        }
        ShownDecorations = [.. args.DecorationArray.Select(d => d.Id)];
        var changes = new List<(string, string, string)>();
        var row = 0;
        foreach (var (key, (before, after)) in args.DecorationEffectChangeDictionary)
        {
            var name = DecorationEffectService.GetGeneralCategoryDescription(key.Type, key.Target);
            // Both strengths are formatted by the same effect type, so the two numbers read in the
            // same form.
            var beforeText = DecorationEffectService.GetEffectStrengthString(key.Type, before);
            var afterText = DecorationEffectService.GetEffectStrengthString(key.Type, after);
            // Lines are 86 apart and 76 high, which leaves a gap of 10; the third one (row 2) is
            // centred at y = 212.
            var line = Ui.Rect(DecorationEffectChangeGrid!, "Change", new Vector2(430, 40 + row * 86), new Vector2(860, 76));
            Ui.Panel(line, Theme.RowFill, raycastTarget: false);
            // In from the row's edge, on one line: a long name wrapped over the row's border.
            DecorationEffectOverviewView.FitOnOneLine(Ui.Label(Ui.Rect(line, "Name", new Vector2(280, 38), new Vector2(520, 70)), "Text", name,
                Theme.FontSize.Small, Theme.Ink, TextAnchor.MiddleLeft));
            Ui.Label(Ui.Rect(line, "Before", new Vector2(620, 38), new Vector2(120, 70)), "Text", beforeText, Theme.FontSize.Small, Theme.SoftInk);
            Ui.Label(Ui.Rect(line, "Arrow", new Vector2(700, 38), new Vector2(40, 70)), "Text", "→", Theme.FontSize.Small, Theme.Ink);
            Ui.Label(Ui.Rect(line, "After", new Vector2(790, 38), new Vector2(120, 70)), "Text", afterText, Theme.FontSize.Small, Theme.Accent).Bold = true;
            _parts.Add(line);
            // Keeps the very strings put on screen, so ShownEffectChanges matches the labels.
            changes.Add((name, beforeText, afterText));
            row++;
        }
        ShownEffectChanges = changes;
    }

    /// <summary>
    /// Listeners go first, so a second press during the fade cannot close the dialog twice.
    /// </summary>
    public void CloseDialog()
    {
        CloseButton?.OnClick.RemoveAllListeners();
        // Without an animation there is no fade to wait for, and the callback runs at once.
        if (DialogAnimation is null)
        {
            OnCloseDialog?.Invoke();
            return;
        }
        // OnCloseDialog is read when the fade calls back, not now, so a handler changed in the
        // meantime is the one that runs.
        DialogAnimation.FadeOut(() => OnCloseDialog?.Invoke());
    }

    /// <summary>
    /// Builds the overlay with its header, two empty grids and close button under the given root,
    /// and returns the view for the till to keep.
    /// </summary>
    public static DecorationPurchaseResultDialogView Build(GameObject root)
    {
        // The centre x works out as 960 / 2 + 60 = 540.
        var overlay = Overlay.Build(root, "PurchaseResult", new Vector2(960 / 2 + 60, 960), new Vector2(960, 1200));
        var view = overlay.Root.AddComponent<DecorationPurchaseResultDialogView>();
        view.DialogAnimation = overlay.AddDialogAnimation();
        Ui.Header(overlay.Panel, 960, "ui_deco_result_header");
        view.DecorationThumbnailGrid = Ui.Rect(overlay.Panel, "Decorations", new Vector2(480, 390), new Vector2(880, 360));
        Ui.TextLabel(Ui.Rect(overlay.Panel, "EffectsCaption", new Vector2(480, 610), new Vector2(880, 60)), "ui_deco_result_effects", Theme.FontSize.Caption, Theme.Ink).Bold = true;
        view.DecorationEffectChangeGrid = Ui.Rect(overlay.Panel, "Effects", new Vector2(480, 850), new Vector2(880, 400));
        view.CloseButton = overlay.AddReturnButton(new Vector2(480, 1110), "ui_deco_close");
        // Starts hidden, so IsShown is false until the opener activates the object.
        overlay.Root.SetActive(false);
        return view;
    }
}
