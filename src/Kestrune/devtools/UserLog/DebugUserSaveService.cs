namespace Kestrune.DevTools;

/// <summary>Takes a snapshot of an account: its local values and a copy of its recipe history beside the list.</summary>
public sealed class DebugUserSaveService(string? userCode = null, string? sessionId = null, ServerType? serverType = null)
{
    private readonly string _userCode = userCode ?? GameSetting.UserCode;
    private readonly string _sessionId = sessionId ?? GameSetting.SessionId;
    private readonly ServerType _serverType = serverType ?? GameSetting.ServerType;

    /// <summary>The clock of the saved time (tests set it).</summary>
    public static Func<DateTimeOffset> Now { get; set; } = () => DateTimeOffset.Now;

    [ResetOnRun]
    private static void ResetRunState() => Now = () => DateTimeOffset.Now;

    /// <summary>A user code goes into file names: only letters and digits are taken.</summary>
    public static bool IsSafeUserCode(string? code) =>
        !string.IsNullOrEmpty(code) && code.Length <= 64 && code.All(char.IsAsciiLetterOrDigit);

    public DebugUserLogData CreateDataFromCurrentUser()
    {
        if (!IsSafeUserCode(_userCode))
        {
            throw new ArgumentException("The user code is not letters and digits only; it is not made part of a file name.");
        }
        var savedAt = Now();
        var localData = SaveLocalData(savedAt);
        var history = SaveAlchemyHistoryData(savedAt);
        return new DebugUserLogData(_userCode, _sessionId, savedAt, _serverType, localData, history);
    }

    public string SaveLocalData(DateTimeOffset savedAt)
    {
        var path = Path.Combine(DataPaths.PersistentDataPath, DebugUserLogModel.CreateLocalDataFileName(_userCode, savedAt, _serverType));
        DebugUserLogRepository.SaveFile(path, LocalDataWrapper.GetJson());
        return path;
    }

    public string? SaveAlchemyHistoryData(DateTimeOffset savedAt)
    {
        var name = DebugUserLogModel.CreateAlchemyHistoryFileName(_userCode, savedAt, _serverType);
        if (!RecipeHistoryService.TryCreateClone(name)) return null;
        var path = Path.Combine(DataPaths.PersistentDataPath, name);
        Protocol.Security.OwnerOnly.File(path);
        return path;
    }
}
