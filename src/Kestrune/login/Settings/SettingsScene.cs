/*
 * Joins the settings menu to the main-scene frame as model, view and presenter. A tap on the
 * history button goes from the menu to SettingsModel, which sends the request; the answer returns
 * through OnDisplayReceivedItemsHistory to the view, the menu and its dialog. The presenter makes
 * both connections, and BuildScene has to set Menu before they are used.
 */
using Kestrune.Api.ResponseSchema;

namespace Kestrune.Settings;

/// <summary>The settings tab, the fifth main scene "Settings": the menu and its received-items history.</summary>
public sealed class SettingsModel : MainSceneModel
{
    public Action<IReadOnlyList<ReceivedItemsHistoryResponse.ReceivedItem>>? OnDisplayReceivedItemsHistory { get; set; }

    protected override void Init()
    {
    }

    /// <summary>
    /// Returns without waiting for the answer. The callback is read when the list arrives, so
    /// without a subscriber the list is dropped.
    /// </summary>
    public void DisplayReceivedItems() =>
        SettingsMenuActions.DisplayReceivedItemsAsync(list => OnDisplayReceivedItemsHistory?.Invoke(list)).LogExceptionsFromTaskAsync();

    public void DisplayReturnToTitleDialog() => SettingsMenuActions.DisplayReturnToTitleDialog();

    public void OnConfirmReturnToTitle() => SettingsMenuActions.OnConfirmReturnToTitle();
}

public sealed class SettingsView : MainSceneView
{
    public SettingsMenuView? Menu { get; set; }

    public override void Init() => Menu?.Init();

    public void DisplayReceivedItemHistory(IReadOnlyList<ReceivedItemsHistoryResponse.ReceivedItem> list) =>
        Menu?.DisplayReceivedItemHistory(list);

    /// <summary>Builds the scene "Settings" on the main-scene frame (background, title, slide-in).</summary>
    public static void BuildScene()
    {
        var mover = MainSceneBuilder.Build<SettingsModel, SettingsView, SettingsPresenter>(MainScenes.Settings);
        var view = mover.GetComponentInParent<Canvas>()!.GetComponent<SettingsView>()!;
        // Init and BindView skip a null Menu silently, which would leave the buttons without
        // actions.
        view.Menu = SettingsMenuView.Build(mover.GameObject);
    }
}

public sealed class SettingsPresenter : MainScenePresenter<SettingsModel, SettingsView>
{
    protected override void BindModelInner() => Model.OnDisplayReceivedItemsHistory = View.DisplayReceivedItemHistory;

    protected override void BindView() => View.Menu?.BindButtons(Model.DisplayReceivedItems);
}
