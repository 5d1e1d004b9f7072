using Kestrune.Engine;

namespace Kestrune.Login;

/// <summary>The damaged-database screen's state: the notice, and whether a restore is running or has failed.</summary>
public sealed class DamagedServerDataModel : ScriptBehaviour
{
    public DamagedServerDataNotice? Notice { get; set; }

    public bool IsRestoring { get; private set; }

    public bool RestoreFailed { get; private set; }

    public Action? Changed { get; set; }

    public bool CanRestore => Notice?.RestoreBackupAndStart is not null && !IsRestoring;

    /// <summary>Puts the backup in place, starts the server on it and opens the title; a failure stays on this screen.</summary>
    public async Task RestoreAsync()
    {
        if (!CanRestore) return;
        IsRestoring = true;
        RestoreFailed = false;
        Changed?.Invoke();
        try
        {
            await Notice!.RestoreBackupAndStart!();
            DamagedServerData.Current = null;
            SceneLoader.TransitionToScene(LoginSceneNames.Login, LoadSceneMode.Single);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, "Restoring the server database from its backup failed");
            RestoreFailed = true;
        }
        finally
        {
            IsRestoring = false;
            Changed?.Invoke();
        }
    }

    public static void Quit()
    {
        Log.Info("Application was closed. (the server database is damaged)");
        Application.Quit();
    }
}
