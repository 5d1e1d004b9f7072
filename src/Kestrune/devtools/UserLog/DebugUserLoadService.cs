namespace Kestrune.DevTools;

/// <summary>A saved account that cannot be loaded: its snapshot is missing or damaged. Nothing was switched.</summary>
public sealed class DebugUserSnapshotException(string message) : Exception(message);

/// <summary>Makes a saved account the current one: user code, session, server, local values and recipe history.
/// Every snapshot is read and checked first, so a missing or damaged one switches nothing.</summary>
public sealed class DebugUserLoadService
{
    public sealed record Result(bool WasSameAsCurrentUser);

    public Result Load(DebugUserLogData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.UserCode == GameSetting.UserCode && data.SessionId == GameSetting.SessionId && data.ServerType == GameSetting.ServerType)
        {
            return new Result(true);
        }
        var (localData, historyName) = Check(data);
        GameSetting.UserCode = data.UserCode;
        GameSetting.SessionId = data.SessionId!;
        GameSetting.SwitchApiBaseUrl(data.ServerType);
        LocalDataWrapper.LoadData(localData);
        if (historyName is not null) RecipeHistoryService.OverwriteHistoryFile(historyName);
        LocalDataWrapper.Save();
        return new Result(false);
    }

    /// <summary>The parsed local values and the history copy's file name; raises when either cannot be used.</summary>
    public static (IReadOnlyDictionary<string, string?> LocalData, string? HistoryName) Check(DebugUserLogData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!DebugUserSaveService.IsSafeUserCode(data.UserCode)) throw new DebugUserSnapshotException("the user code is not letters and digits only");
        if (string.IsNullOrWhiteSpace(data.SessionId)) throw new DebugUserSnapshotException("the session id cannot be read (saved on another install?)");
        if (data.ServerType is < ServerType.Develop or > ServerType.Production) throw new DebugUserSnapshotException("unknown server type");
        var localPath = DebugUserLogRepository.SnapshotPath(data.LocalDataFilePath)
                        ?? throw new DebugUserSnapshotException("the local-data snapshot is not a file of the data folder");
        if (!File.Exists(localPath)) throw new DebugUserSnapshotException("the local-data snapshot is missing: " + Path.GetFileName(localPath));
        IReadOnlyDictionary<string, string?> localData;
        try
        {
            localData = LocalDataWrapper.ParseExport(File.ReadAllText(localPath));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException)
        {
            throw new DebugUserSnapshotException("the local-data snapshot is damaged: " + Path.GetFileName(localPath));
        }
        if (data.AlchemyHistoryFilePath is null) return (localData, null);
        var historyPath = DebugUserLogRepository.SnapshotPath(data.AlchemyHistoryFilePath)
                          ?? throw new DebugUserSnapshotException("the recipe-history copy is not a file of the data folder");
        if (!RecipeHistoryLocalDataService.ParseFile(historyPath, out _))
            throw new DebugUserSnapshotException("the recipe-history copy is missing or damaged: " + Path.GetFileName(historyPath));
        return (localData, Path.GetFileName(historyPath));
    }
}
