/*
 * Connects the title's model and view in both directions, so that neither needs to name the
 * other's methods. BindModel gives the model the view methods it calls to change the screen,
 * BindView sends clicks on the title, its menu and the consent view to the model, and
 * PostBindAsync then hands control to Model.AfterSubscription.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Kestrune.Api;
using Kestrune.Api.ResponseSchema;
using Kestrune.Migration;
using Kestrune.PackageSaleWindow;
using Kestrune.Protocol;

namespace Kestrune.Login;

/// <summary>Binds the title's model and view.</summary>
public sealed class LoginPresenter : Presenter<LoginModel, LoginView>
{
    protected override void BindModel()
    {
        // Plain assignment replaces an earlier callback, so binding again does not make one call
        // run twice.
        Model.OnDisableDebugLabels = View.DisableDebugLabels;
        Model.OnDisplayUserCode = View.SetUserCodeDisplay;
        Model.OnUpdateServerType = View.UpdateServerType;
        Model.OnDisplayNewUserMenu = View.DisplayNewUserMenu;
        Model.OnShowProductionVersionLabel = View.ShowProductionVersionLabel;
        Model.SetUserRegistered = View.SetUserRegistered;
        Model.OnDisplayGdpr = View.GdprView.Show;
        Model.OnCloseGdpr = View.GdprView.Close;
    }

    protected override void BindView()
    {
        View.OnClickStart = Model.EvaluateStart;
        View.OnClickRegisterNewUser = Model.Connect;
        View.OnOpenDebugView = Model.OpenDebugScene;
        View.OnMigration = Model.OpenMigrationDialog;
        // The menu and consent view must already be set on the view: their callbacks are assigned
        // on these very instances.
        var menu = View.LoginMenu;
        menu.OnClickMigration = Model.OpenMigrationDialog;
        menu.OnClickResetData = Model.DisplayResetDataDialog;
        menu.OnClickSupport = Model.ContactSupport;
        menu.OnClickHelp = Model.DisplayHelp;
        menu.OnClickNews = Model.DisplayNews;
        menu.OnClickDeleteAccount = Model.DeleteAccount;
        var gdpr = View.GdprView;
        gdpr.OnAccept = Model.AcceptGdpr;
        gdpr.OnRequestPrivacyPolicy = Model.ShowPrivacyPolicy;
        gdpr.OnRequestTermsOfService = Model.ShowTermsOfService;
    }

    protected override Task PostBindAsync() => Model.AfterSubscription();
}
