/*
 * Connects a story's model to its view by filling callback properties, so the view needs no
 * reference to the model. BindModel points the events of the model and its processors at view
 * methods, and BindView sends taps, branch choices and the developer toggles back to the model.
 * PostBindAsync then sets the story going. The view must already hold its child views when
 * BindModel runs, because the delegates are taken from those instances there and then.
 */
namespace Kestrune.StoryScene;

/// <summary>Binds every event of the story model and of its step processors to one view operation, the view's
/// input to the model, and starts the story.</summary>
public sealed class StoryPresenter : Presenter<StoryModel, StoryView>
{
    /// <summary>
    /// Plain assignment replaces whatever callback was there, so one event reaches one view method
    /// and binding again does not double the calls. A method group captures the child view found at
    /// this moment: swapping View.FadeCurtain later would leave the fade events on the old curtain.
    /// </summary>
    protected override void BindModel()
    {
        var m = Model;
        var p = m.ProcessorManager;
        var v = View;
        var c = v.ConversationView;

        p.LeftConversation.OnDisplayText = c.DisplayConversationLeft;
        p.LeftConversation.OnOpenDialog = c.OpenDialogLeft;
        p.LeftConversation.OnShowNextIcon = c.ShowNextIconLeft;
        p.LeftConversation.OnHideDialog = c.HideDialogLeft;
        p.RightConversation.OnDisplayText = c.DisplayConversationRight;
        p.RightConversation.OnOpenDialog = c.OpenDialogRight;
        p.RightConversation.OnShowNextIcon = c.ShowNextIconRight;
        p.RightConversation.OnHideDialog = c.HideDialogRight;
        p.CenterConversation.OnDisplayText = c.DisplayConversationCenter;
        p.CenterConversation.OnOpenDialog = c.OpenDialogCenter;
        p.CenterConversation.OnShowNextIcon = c.ShowNextIconCenter;
        p.CenterConversation.OnHideDialog = c.HideDialogCenter;
        p.DisplayConversationProcessor.OnHighlightCharacter = c.HighlightCharacter;
        p.DisplayConversationWithoutCharacterProcessor.OnHighlightDialog = c.HighlightDialogWithoutCharacter;
        p.DisplayConversationProcessor.OnChangeEmotion = c.ChangeEmotion;
        p.DisplayCharacterProcessor.OnDisplayCharacter = c.ShowCharacter;
        p.DisplayCharacterProcessor.OnChangeEmotion = c.ChangeEmotion;
        p.HideCharacterProcessor.OnHideCharacter = c.HideCharacter;
        p.EmotionProcessor.OnChangeEmotion = c.ChangeEmotion;
        p.SystemTextProcessor.OnUpdateText = v.DisplaySystemText;
        // The hide request comes from the continuation manager, while text and opening come from
        // the processor, so closing the box is not among the processor's own events. The centred
        // text and the item icon are split the same way.
        m.SystemTextContinuationManager.OnHideDialog = v.HideSystemDialog;
        p.SystemTextProcessor.OnOpenDialog = v.OpenSystemDialog;
        p.SystemTextProcessor.OnShowNextIcon = v.DisplaySystemNextIcon;
        // Both system text processors use one box: they open it and show its next icon through the
        // same view methods, and differ in how the text is set.
        p.CenteredSystemTextProcessor.OnOpenDialog = v.OpenSystemDialog;
        p.CenteredSystemTextProcessor.OnShowNextIcon = v.DisplaySystemNextIcon;
        p.CenteredSystemTextProcessor.OnSetCompleteText = v.SetCenteredSystemTextComplete;
        p.CenteredSystemTextProcessor.OnUpdateText = v.DisplayCenteredSystemText;
        p.BackgroundProcessor.OnChangeBackground = v.SetBackground;
        p.FadeInProcessor.OnFadeIn = v.FadeCurtain.FadeIn;
        p.FadeOutProcessor.OnFadeOut = v.FadeCurtain.FadeOut;
        p.BranchProcessor.OnBranch = v.Branch;
        m.OnCloseBranch = v.CloseBranch;
        p.CenteredTextProcessor.OnDisplayCenteredText = v.CenteredTextDialog.Open;
        p.CenteredTextProcessor.OnUpdateText = v.CenteredTextDialog.SetText;
        m.CenteredTextContinuationManager.OnHideDialog = v.CenteredTextDialog.Hide;
        p.DisplayItemIconProcessor.OnDisplayItemIcon = v.ItemIconDialogView.ShowIcon;
        m.ItemIconContinuationManager.OnHideDialog = v.ItemIconDialogView.Hide;
        p.MoveCharacterAboveFadeCurtainProcessor.OnHighlightCharacter = c.MoveCharacterAboveFadeCurtain;
        p.MoveCharactersToBaseLayerProcessor.OnCancelHighlight = c.MoveAllCharactersToBaseLayer;
        p.DisplayStillProcessor.OnDisplayStill = v.SetStillBackground;
        p.HideStillProcessor.OnHideStill = v.HideStill;
        p.DisplayStillTextProcessor.OnSetTextColor = v.SetStillTextColor;
        p.DisplayStillTextProcessor.OnUpdateText = v.DisplayStillText;
        p.DisplayStillTextProcessor.OnSetCompleteText = v.SetStillCompleteText;
        p.DisplayStillTextProcessor.OnScrollingTextComplete = v.ShowStillNextIcon;
        m.OnEnableContinue = v.EnableContinue;
        p.BranchProcessor.OnDisableContinue = v.DisableContinue;
        p.HideSkipButtonProcessor.OnHideSkipStoryButton = v.HideSkipStoryDialog;
        m.DisableNextArrowsPermanently = v.DisableNextArrowsPermanently;
        m.OnSetIsDialogTextFinished = v.SetIsPlayProceedSoundEffect;
        m.OnCloseCanvas = v.EndConversation;
        m.OnSetStoryId = v.DisplayStoryId;
    }

    protected override void BindView()
    {
        View.OnProceed = Model.ProceedStory;
        View.StoryBranchView.OnSelection = Model.SelectBranch;
        // Listeners add up, unlike the assignments around this line, so running BindView twice
        // would call the model twice for one tap.
        View.CloseEventButton.OnClick.AddListener(() => Model.OnClickCloseEventButton());
        View.OnSetAutoContinue = Model.SetAutoContinue;
        View.OnSetAutoCancel = Model.SetAutoCancel;
    }

    protected override Task PostBindAsync()
    {
        // Not awaited: binding ends with a completed task while the story may still be running,
        // and an exception from that task goes to the log instead of the caller.
        Model.AfterSubscriptionAsync().LogExceptionsFromTaskAsync();
        return Task.CompletedTask;
    }
}
