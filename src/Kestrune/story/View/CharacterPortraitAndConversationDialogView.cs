/*
 * Routes the conversation steps of a story to the portrait slot or balloon they name, by side and
 * priority. Init has to run once the views are assigned and before any step, because it hides
 * everything and records the positions that later moves start from. Two characters can share a
 * side but have one balloon between them, so a highlight darkens everything, brightens the speaker
 * and the side's balloon, and moves that balloon to the speaker's place. Animations are started
 * here and not awaited; their timing comes from the durations in the arguments.
 */
namespace Kestrune.StoryScene;

/// <summary>The conversation layer: five portrait slots (two per side and the centre) and a balloon per side.
/// It places characters, shows who speaks by darkening everyone else, plays emotions, and opens, fills and
/// closes the balloons.</summary>
public sealed class CharacterPortraitAndConversationDialogView : ScriptBehaviour
{
    public CharacterPortraitView LeftMain { get; set; } = null!;
    public CharacterPortraitView LeftSecondary { get; set; } = null!;
    public CharacterPortraitView RightMain { get; set; } = null!;
    public CharacterPortraitView RightSecondary { get; set; } = null!;
    public CharacterPortraitView Center { get; set; } = null!;
    public DialogView LeftDialog { get; set; } = null!;
    public DialogView RightDialog { get; set; } = null!;
    public DialogView CenterDialog { get; set; } = null!;
    /// <summary>Each side's balloon x by <see cref="DisplayPriority"/>.</summary>
    public float[] LeftDialogPositions { get; set; } = [0f, 0f];
    /// <summary>
    /// Needs an entry for each priority in use, since the priority's number is the index; a shorter
    /// array makes the highlight throw.
    /// </summary>
    public float[] RightDialogPositions { get; set; } = [0f, 0f];
    public float[] CenterDialogPositions { get; set; } = [0f, 0f];

    /// <summary>
    /// Built anew from the properties at each read, so a slot assigned later is included, but a
    /// slot left unassigned makes the loops over it fail on null.
    /// </summary>
    public IEnumerable<CharacterPortraitView> Portraits => [LeftMain, LeftSecondary, RightMain, RightSecondary, Center];
    public IEnumerable<DialogView> Dialogs => [LeftDialog, RightDialog, CenterDialog];

    public void Init()
    {
        foreach (var portrait in Portraits)
        {
            portrait.Init();
        }
        foreach (var dialog in Dialogs)
        {
            // Taken while the balloon still stands where the layout put it. ResizeDialog later
            // shifts the balloon from this base, so capturing after a shift would make that shift
            // permanent.
            dialog.CaptureDefaultPosition();
            dialog.HideImmediate();
        }
    }

    /// <summary>
    /// The centre has a single slot, so its priority is ignored. Switching the priority of a centre
    /// position therefore gives the same portrait again, which is why showing and hiding skip the
    /// partner move there.
    /// </summary>
    public CharacterPortraitView GetPortrait(StoryCharacterPositionData slot) => (slot.Side, slot.Priority) switch
    {
        (DisplaySide.Center, _) => Center,
        (DisplaySide.Left, DisplayPriority.MainCharacter) => LeftMain,
        (DisplaySide.Left, DisplayPriority.SecondaryCharacter) => LeftSecondary,
        (DisplaySide.Right, DisplayPriority.MainCharacter) => RightMain,
        (DisplaySide.Right, DisplayPriority.SecondaryCharacter) => RightSecondary,
        _ => throw new ArgumentException("There is no such combination of arguments possible."),
    };

    public DialogView GetDialog(DisplaySide side) => side switch
    {
        DisplaySide.Left => LeftDialog,
        DisplaySide.Right => RightDialog,
        DisplaySide.Center => CenterDialog,
        _ => throw new ArgumentException("Invalid value specified for side"),
    };

    /// <summary>
    /// Clears the next icon on every balloon, not just this one, so an arrow left from the previous
    /// line does not stay beside the new one. The opening may first wait for a tween still running
    /// on the balloon, so it is started without awaiting and its task is passed on for exception
    /// logging.
    /// </summary>
    private void OpenDialog(DialogView dialog, OpenDialogArgs args)
    {
        HideNextIcons();
        dialog.Open(args.DurationSecs, args.Name, args.FullText, args.DialogType, args.CancellationToken).LogExceptionsFromTaskAsync();
    }

    public void OpenDialogLeft(OpenDialogArgs args) => OpenDialog(LeftDialog, args);
    public void OpenDialogRight(OpenDialogArgs args) => OpenDialog(RightDialog, args);
    public void OpenDialogCenter(OpenDialogArgs args) => OpenDialog(CenterDialog, args);

    public void DisplayConversationLeft(string text) => LeftDialog.SetDisplayText(text);
    public void DisplayConversationRight(string text) => RightDialog.SetDisplayText(text);
    public void DisplayConversationCenter(string text) => CenterDialog.SetDisplayText(text);

    public void ShowNextIconLeft() => LeftDialog.ShowNextIcon();
    public void ShowNextIconRight() => RightDialog.ShowNextIcon();
    public void ShowNextIconCenter() => CenterDialog.ShowNextIcon();

    public void HideDialogLeft(HideDialogArgs args) => LeftDialog.Hide(args.DurationSecs, args.CancellationToken);
    public void HideDialogRight(HideDialogArgs args) => RightDialog.Hide(args.DurationSecs, args.CancellationToken);
    public void HideDialogCenter(HideDialogArgs args) => CenterDialog.Hide(args.DurationSecs, args.CancellationToken);

    public void HideNextIcons()
    {
        foreach (var dialog in Dialogs)
        {
            dialog.HideNextIcon();
        }
    }

    /// <summary>
    /// One way: each balloon remembers this, and later ShowNextIcon calls on it do nothing.
    /// </summary>
    public void DisableNextArrowsPermanently()
    {
        foreach (var dialog in Dialogs)
        {
            dialog.DisableNextArrowIconPermanently();
        }
    }

    /// <summary>
    /// Places the slot, then starts its entrance, then brightens every portrait. Placement moves
    /// the skeleton's own transform and a slide moves the animation transform, so both can run at
    /// once.
    /// </summary>
    public void ShowCharacter(DisplayCharacterArgs args)
    {
        var portrait = GetPortrait(args.DisplayPosition);
        if (args.DisplayPosition.Side != DisplaySide.Center)
        {
            var partner = GetPortrait(args.DisplayPosition.GetPositionDataWithSwitchedPriority());
            // Local x 0 is the slot's own place for sharing a side, LocalCenterX the place for
            // standing there alone. None slides both characters to 0 only when another is present;
            // with nobody else there it matches no case and the slot keeps its x. Siding puts both
            // at 0 at once, and Centered moves only the character being shown.
            switch (args.ResetPosition)
            {
                case ResetPositionType.None when args.IsAnotherCharacterPresent:
                    portrait.MoveToPositionLocally(0f, CharacterPortraitView.SlideLocallyDurationSecs, args.CancellationToken);
                    partner.MoveToPositionLocally(0f, CharacterPortraitView.SlideLocallyDurationSecs, args.CancellationToken);
                    break;
                case ResetPositionType.Siding:
                    portrait.MoveToPositionLocally(0f, 0f, args.CancellationToken);
                    partner.MoveToPositionLocally(0f, 0f, args.CancellationToken);
                    break;
                case ResetPositionType.Centered:
                    portrait.MoveToPositionLocally(portrait.LocalCenterX, 0f, args.CancellationToken);
                    break;
            }
        }
        switch (args.DisplayAnimation)
        {
            case DisplayHideCharacterAnimation.Fade:
                portrait.ShowAnimationNone(args.SkinName, args.DurationSecs, args.CancellationToken);
                break;
            case DisplayHideCharacterAnimation.Slide:
                portrait.ShowAnimationSlide(args.SkinName, args.DurationSecs, args.CancellationToken);
                break;
        }
        // Runs after the entrance has set its starting colour. SetBright keeps the alpha, so a
        // character beginning its fade at alpha 0 stays invisible until the tween raises it.
        BrightenAll();
    }

    /// <summary>
    /// Unless displacement is suppressed, both slots of the side glide to their centre places over
    /// 0.2 seconds, so the character that remains ends up standing alone in the middle of its side.
    /// </summary>
    public void HideCharacter(HideCharacterArgs args)
    {
        var portrait = GetPortrait(args.DisplayPosition);
        if (!args.IsSuppressCharacterDisplacement && args.DisplayPosition.Side != DisplaySide.Center)
        {
            var partner = GetPortrait(args.DisplayPosition.GetPositionDataWithSwitchedPriority());
            portrait.MoveToPositionLocally(portrait.LocalCenterX, CharacterPortraitView.SlideLocallyDurationSecs, args.CancellationToken);
            partner.MoveToPositionLocally(partner.LocalCenterX, CharacterPortraitView.SlideLocallyDurationSecs, args.CancellationToken);
        }
        switch (args.HideAnimation)
        {
            case DisplayHideCharacterAnimation.Fade:
                portrait.HideAnimationNone(args.DurationSecs, args.CancellationToken);
                break;
            case DisplayHideCharacterAnimation.Slide:
                portrait.HideAnimationSlide(args.DurationSecs, args.CancellationToken);
                break;
            case DisplayHideCharacterAnimation.WalkOver:
                // The emotion resets first here, so the walk it plays on the way out is not replaced at once.
                portrait.ResetEmotion();
                portrait.HideAnimationWalkOver(args.DurationSecs, args.CancellationToken);
                break;
        }
        if (args.HideAnimation != DisplayHideCharacterAnimation.WalkOver)
        {
            portrait.ResetEmotion();
        }
        if (args.HideDialogFlag)
        {
            // The balloon belongs to the side, so this also closes it for the other character
            // standing there.
            GetDialog(args.DisplayPosition.Side).Hide(args.HideDialogDurationSecs, args.CancellationToken);
        }
    }

    public void ChangeEmotion(ChangeEmotionArgs args)
    {
        var portrait = GetPortrait(args.CharacterPositionData);
        portrait.SetEmotion(args.Emotion);
        // Without the flag the brightness is left as it was; a false value does not darken the
        // character.
        if (args.IsBrightenCharacter)
        {
            portrait.SetBright(true);
        }
    }

    /// <summary>
    /// Darkening comes first because it covers the speaker too; in the other order the speaker
    /// would end up dark. The balloon should be moved before it opens: ResizeDialog reads the
    /// anchor's x to keep the box inside the screen edges, and a later move does not repeat that
    /// check.
    /// </summary>
    public void HighlightCharacter(HighlightCharacterArgs args)
    {
        DarkenAll();
        var portrait = GetPortrait(args.DisplayPosition);
        portrait.SetBright(true);
        var dialog = GetDialog(args.DisplayPosition.Side);
        dialog.Brighten();
        AdjustConversationDialogPosition(dialog, args.DisplayPosition.Side, args.DisplayPosition.Priority);
    }

    public void HighlightDialogWithoutCharacter(HighlightConversationDialogWithoutCharacterArgs args)
    {
        DarkenAll();
        var dialog = GetDialog(args.DisplaySide);
        dialog.Brighten();
        // With no speaker to take a priority from, the balloon uses the side's secondary place.
        AdjustConversationDialogPosition(dialog, args.DisplaySide, DisplayPriority.SecondaryCharacter);
    }

    private void AdjustConversationDialogPosition(DialogView dialog, DisplaySide side, DisplayPriority priority)
    {
        var positions = side switch
        {
            DisplaySide.Left => LeftDialogPositions,
            DisplaySide.Right => RightDialogPositions,
            DisplaySide.Center => CenterDialogPositions,
            _ => throw new ArgumentException(string.Format("Value {0} not supported for function {1}", side, "AdjustConversationDialogPosition")),
        };
        var t = dialog.RectTransform;
        // Only x changes, so the height given by the layout survives.
        t.AnchoredPosition = t.AnchoredPosition with { X = positions[(int)priority] };
    }

    /// <summary>
    /// Adds 10 to the slot's usual order. With a ZOrder of 2 the canvas goes from 240 + 2 = 242 to
    /// 240 + 2 + 10 = 252, and the slots keep their order among themselves if several are raised.
    /// </summary>
    public void MoveCharacterAboveFadeCurtain(HighlightCharacterArgs args)
    {
        var portrait = GetPortrait(args.DisplayPosition);
        portrait.SetSortingOrder(portrait.ZOrder + CharacterPortraitView.AboveFadeCurtainSortingOrder);
    }

    /// <summary>
    /// Gives the four side slots their plain ZOrder again, which ends a raise by
    /// MoveCharacterAboveFadeCurtain for them.
    /// </summary>
    public void MoveAllCharactersToBaseLayer()
    {
        foreach (var portrait in new[] { LeftMain, LeftSecondary, RightMain, RightSecondary })
        {
            portrait.SetSortingOrder(portrait.ZOrder);
        }
    }

    /// <summary>
    /// Touches portraits only; a darkened balloon stays dark until a highlight brightens it.
    /// </summary>
    public void BrightenAll()
    {
        foreach (var portrait in Portraits)
        {
            portrait.SetBright(true);
        }
    }

    /// <summary>
    /// Hidden slots are included, which is harmless to their visibility because the tint leaves
    /// alpha alone.
    /// </summary>
    public void DarkenAll()
    {
        foreach (var portrait in Portraits)
        {
            portrait.SetBright(false);
        }
        foreach (var dialog in Dialogs)
        {
            dialog.Darken();
        }
    }
}
