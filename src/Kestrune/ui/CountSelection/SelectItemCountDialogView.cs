/*
 * Adds four count buttons, the selected count and a changing confirm label to the embedded panel,
 * and builds the whole panel in code. Bind joins it both ways to a SelectItemCountModel: clicks go
 * to the model, and the model's reports come back as texts and button states, so the view keeps no
 * count of its own. Build leaves the panel inactive until Open shows it. The four buttons get
 * their listeners together with the inherited three and lose them at every close.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>The count panel with minimum, maximum, plus and minus; grey buttons at a limit still report, silently.</summary>
public class SelectItemCountDialogView : EmbeddedItemCountChangeDialog<SelectItemCountDialogArgs>
{
    public const string CountZeroConfirmButtonLabelKey = "close";

    public KSButton? SetCountToMinButton { get; set; }
    public KSButton? SetCountToMaxButton { get; set; }
    public KSButton? IncreaseCountButton { get; set; }
    public KSButton? DecreaseCountButton { get; set; }
    public Text? ItemCountSelectedText { get; set; }
    public TextLabel? ConfirmButtonLabel { get; set; }

    public Action? OnClickSetCountToMinButton { get; set; }
    public Action? OnClickSetCountToMaxButton { get; set; }
    public Action? OnClickIncreaseCountButton { get; set; }
    public Action? OnClickDecreaseCountButton { get; set; }

    /// <summary>
    /// Build reads this for the new confirm button, and UpdateSelectedItemCount reads it again for
    /// counts from 1 up, so one override changes both.
    /// </summary>
    public virtual string ConfirmButtonLabelKey => "alchemy_insert_in_pot";

    protected override void BindClickEvents(Action<bool> closeCallback)
    {
        base.BindClickEvents(closeCallback);
        // The base method clears only its own three buttons. Without this call a second binding
        // would make one click on plus step the count twice.
        RemoveOwnListeners();
        // The lambdas read the action at the click, so Bind can switch to another model while the
        // panel is open.
        SetCountToMaxButton?.OnClick.AddListener(() => OnClickSetCountToMaxButton?.Invoke());
        SetCountToMinButton?.OnClick.AddListener(() => OnClickSetCountToMinButton?.Invoke());
        IncreaseCountButton?.OnClick.AddListener(() => OnClickIncreaseCountButton?.Invoke());
        DecreaseCountButton?.OnClick.AddListener(() => OnClickDecreaseCountButton?.Invoke());
    }

    protected override void RemoveOwnListeners()
    {
        foreach (var button in new[] { SetCountToMaxButton, SetCountToMinButton, IncreaseCountButton, DecreaseCountButton })
        {
            button?.OnClick.RemoveAllListeners();
        }
    }

    public override void UpdateInformation(SelectItemCountDialogArgs args)
    {
        // The base throws on null args, so args can be used freely after this call.
        base.UpdateInformation(args);
        SetText(ItemCountSelectedText, args.CurrentlySelectedCount.ToString(CultureInfo.InvariantCulture));
        UpdateSelectedItemCount(args.CurrentlySelectedCount);
    }

    public void UpdateSelectedItemCount(long currentlySelectedCount)
    {
        SetText(ItemCountSelectedText, currentlySelectedCount.ToString(CultureInfo.InvariantCulture));
        if (ConfirmButtonLabel is not null)
        {
            // At 0 the label reads as closing, from 1 on as confirming. Only the label changes:
            // the button still runs OnClickConfirmButton at 0, so that handler must cope with a
            // count of zero.
            ConfirmButtonLabel.Key = currentlySelectedCount < 1 ? CountZeroConfirmButtonLabelKey : ConfirmButtonLabelKey;
        }
    }

    public void SetIsIncreaseItemCountPossible(bool possible)
    {
        // Maximum and plus share one state because both fail at the same limit: with a maximum of
        // 5 and 5 selected, the model reports false and both turn grey.
        SetState(SetCountToMaxButton, possible);
        SetState(IncreaseCountButton, possible);
    }

    public void SetIsDecreaseItemCountPossible(bool possible)
    {
        SetState(SetCountToMinButton, possible);
        SetState(DecreaseCountButton, possible);
    }

    private static void SetState(KSButton? button, bool possible)
    {
        if (button is null) return;
        // Only look and sound change here. The listener stays, so a click at the limit still
        // reaches the model, which refuses it and shows the reason.
        button.SetIsGrayOut(!possible);
        button.SetPlaySoundOnClick(possible ? KSButton.KSButtonSoundType.ClickSound : KSButton.KSButtonSoundType.None);
    }

    /// <summary>Wires a selection model to this panel as the screens' presenters do.</summary>
    public void Bind(SelectItemCountModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        // Plain assignment replaces handlers set on the model before, so a model reports to one
        // view at a time. Nothing is raised here: texts and button states stay as they are until
        // the model's next report or a direct update.
        model.OnUpdateSelectedItemCount = UpdateSelectedItemCount;
        model.OnUpdateOwnedItemCountChange = UpdateOwnedItemCountChange;
        model.OnUpdateIsIncreaseItemCountPossible = SetIsIncreaseItemCountPossible;
        model.OnUpdateIsDecreaseItemCountPossible = SetIsDecreaseItemCountPossible;
        OnClickSetCountToMaxButton = model.SetCountToMax;
        OnClickSetCountToMinButton = model.SetCountToMin;
        OnClickIncreaseCountButton = model.IncreaseCount;
        OnClickDecreaseCountButton = model.DecreaseCount;
    }

    /// <summary>The panel in the lower half of the screen, over a darkened background that closes it.</summary>
    public static T Build<T>(GameObject parent) where T : SelectItemCountDialogView, new()
    {
        var root = Ui.Stretched(parent, "SelectItemCount");
        var group = root.AddComponent<CanvasGroup>();
        var dark = Ui.Stretched(root, "Background");
        Ui.Image(dark, new Color(0f, 0f, 0f, 0.5f));
        // T lets a subclass reuse this layout. Parts that only the subclass declares, such as the
        // market view's PriceText, are not created here and stay null until the caller sets them.
        var view = root.AddComponent<T>();
        view.BackgroundAreaButton = dark.AddComponent<KSButton>();
        var panel = Ui.Rect(root, "Panel", new Vector2(540, 1250), new Vector2(960, 820));
        Ui.Panel(panel, new Color(0.99f, 0.96f, 0.9f));
        var animation = root.AddComponent<DialogAnimation>();
        animation.CanvasGroup = group;
        animation.DialogBody = panel.Transform;
        view.FadeAnimation = animation;

        var tile = Ui.Rect(panel, "Tile", new Vector2(150, 150), new Vector2(180, 180));
        Ui.Panel(tile, new Color(0.93f, 0.88f, 0.8f), raycastTarget: false);
        view.RareItemAnimation = Ui.Stretched(tile, "Rare");
        Ui.Panel(view.RareItemAnimation, new Color(1f, 0.85f, 0.3f, 0.5f), raycastTarget: false);
        var icon = Ui.Rect(tile, "Icon", new Vector2(90, 90), new Vector2(150, 150));
        view.ItemIcon = Ui.Image(icon, Color.White, raycastTarget: false);
        view.ItemIcon.PreserveAspect = true;
        var grade = Ui.Rect(tile, "Grade", new Vector2(26, 26), new Vector2(52, 52));
        view.GradeView = grade.AddComponent<GradeView>();
        view.GradeView.GradeImage = Ui.Image(grade, Color.White, raycastTarget: false);
        view.ItemNameText = Ui.Label(Ui.Rect(panel, "Name", new Vector2(560, 90), new Vector2(560, 70)), "Text", "", 46, Theme.Ink);
        view.ItemNameText.Bold = true;
        view.ElementDisplay = Ui.Rect(panel, "Element", new Vector2(420, 170), new Vector2(200, 60));
        view.ElementIcon = Ui.Image(Ui.Rect(view.ElementDisplay, "Icon", new Vector2(30, 30), new Vector2(50, 50)), Color.White, raycastTarget: false);
        view.ElementValueText = Ui.Label(Ui.Rect(view.ElementDisplay, "Value", new Vector2(120, 30), new Vector2(120, 56)), "Text", "", 40, Theme.Ink);
        view.ItemCountTotalText = Ui.Label(Ui.Rect(panel, "Total", new Vector2(720, 170), new Vector2(260, 60)), "Text", "", 40, Theme.Ink, TextAnchor.MiddleRight);
        view.ItemCountChangeText = Ui.Label(Ui.Rect(panel, "Change", new Vector2(480, 300), new Vector2(860, 60)), "Text", "", 38, Theme.Ink);

        // Symbols, not words: nothing to translate on these four. Each greys out at its end of the count.
        KSButton Small(string name, string symbol, float x) =>
            Ui.FixedTextButton(panel, name, new Vector2(x, 450), new Vector2(150, 110), ButtonStyle.Secondary, symbol, 48).WithGreyOut();
        // The x centres mirror around 480, half of the panel's width of 960: 110 and 850 lie 370
        // away, 280 and 680 lie 200 away. The count box spans 380 to 580, which leaves 25 to the
        // minus and plus buttons, each 150 wide.
        view.SetCountToMinButton = Small("Min", "|◀", 110);
        view.DecreaseCountButton = Small("Minus", "−", 280);
        view.IncreaseCountButton = Small("Plus", "+", 680);
        view.SetCountToMaxButton = Small("Max", "▶|", 850);
        var selected = Ui.Rect(panel, "Selected", new Vector2(480, 450), new Vector2(200, 110));
        Ui.Panel(selected, Color.White, raycastTarget: false);
        view.ItemCountSelectedText = Ui.Label(selected, "Text", "0", 60, Theme.Ink);
        view.ItemCountSelectedText.Bold = true;

        view.ConfirmButton = Ui.Button(panel, "Confirm", new Vector2(620, 680), new Vector2(420, 130), ButtonStyle.Primary, view.ConfirmButtonLabelKey);
        // UpdateSelectedItemCount changes the key on this label, so it must be the one inside the
        // confirm button. First throws if the button has no TextLabel below it.
        view.ConfirmButtonLabel = view.ConfirmButton.GameObject.GetComponentsInChildren<TextLabel>().First();
        view.ReturnButton = Ui.Button(panel, "Return", new Vector2(220, 680), new Vector2(260, 130), ButtonStyle.Neutral, "close").AsBackTarget();
        // Open switches the root on again, so a panel that was only built stays hidden.
        root.SetActive(false);
        return view;
    }
}
