using System.Globalization;
using System.Text;
using System.Text.Json;
using Kestrune.Protocol.Security;

namespace Kestrune.DevTools;

/// <summary>
/// The saved accounts in "UserHistory.json" of the data folder, rewritten whole on every change. A session id is kept
/// sealed under the install's own key (as the game keeps its own), and the file and the snapshots are their user's
/// alone. A missing file is an empty list; an unreadable one raises <see cref="InvalidDataException"/> and is left as
/// it is.
/// </summary>
public sealed class DebugUserLogRepository
{
    public const string FileName = "UserHistory.json";
    private const string SavedAtFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFFzzz";

    private readonly List<DebugUserLogData> _datas;

    public DebugUserLogRepository()
    {
        Log.Info("Saved users: " + FilePath);
        _datas = Load();
    }

    public static string FilePath => Path.Combine(DataPaths.PersistentDataPath, FileName);

    public IReadOnlyList<DebugUserLogData> Datas => _datas;

    /// <summary>Replaces the entry of the same user code (whatever its session and server) and appends the new one.</summary>
    public void Add(DebugUserLogData data)
    {
        int index = _datas.FindIndex(d => d.UserCode == data.UserCode);
        if (index >= 0) _datas.RemoveAt(index);
        _datas.Add(data);
        Save(_datas);
    }

    public bool Contains(DebugUserLogData data) => _datas.Contains(data);

    /// <summary>Removes the entry and its snapshot files (only files of the data folder are touched).</summary>
    public void Delete(DebugUserLogData data)
    {
        int index = _datas.IndexOf(data);
        if (index < 0) return;
        _datas.RemoveAt(index);
        DeleteSnapshot(data.LocalDataFilePath);
        DeleteSnapshot(data.AlchemyHistoryFilePath);
        Save(_datas);
    }

    private static void DeleteSnapshot(string? path)
    {
        if (SnapshotPath(path) is { } own && File.Exists(own)) File.Delete(own);
    }

    /// <summary>The file of the data folder a stored path names, or none when it names another place.</summary>
    public static string? SnapshotPath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var name = Path.GetFileName(path);
        if (name.Length == 0 || name is FileName || !(name.StartsWith(DebugUserLogModel.LocalDataPrefix + "_", StringComparison.Ordinal)
                                                       || name.StartsWith(DebugUserLogModel.AlchemyHistoryPrefix + "_", StringComparison.Ordinal)))
            return null;
        var full = Path.Combine(DataPaths.PersistentDataPath, name);
        return string.Equals(Path.GetFullPath(path), Path.GetFullPath(full), StringComparison.Ordinal) ? full : null;
    }

    public static List<DebugUserLogData> Load()
    {
        if (!File.Exists(FilePath)) return [];
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (document.RootElement.ValueKind != JsonValueKind.Array) throw new InvalidDataException(FileName + " is not a list of saved users.");
            var list = new List<DebugUserLogData>();
            foreach (var item in document.RootElement.EnumerateArray())
            {
                var sealedSession = item.GetProperty("SessionId").GetString();
                list.Add(new DebugUserLogData(
                    item.GetProperty("UserCode").GetString() ?? throw new InvalidDataException("a saved user without a user code"),
                    string.IsNullOrEmpty(sealedSession) ? sealedSession : LocalDataWrapper.Decrypt(sealedSession),
                    DateTimeOffset.Parse(item.GetProperty("SavedAt").GetString() ?? "", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                    (ServerType)item.GetProperty("ServerType").GetInt32(),
                    item.GetProperty("LocalDataFilePath").GetString() ?? "",
                    item.GetProperty("AlchemyHistoryFilePath").GetString()));
            }
            return list;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException(FileName + " cannot be read: " + e.Message, e);
        }
    }

    public static void Save(IReadOnlyList<DebugUserLogData> datas)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartArray();
            foreach (var data in datas)
            {
                writer.WriteStartObject();
                writer.WriteString("UserCode", data.UserCode);
                writer.WriteString("SessionId", LocalDataWrapper.Encrypt(data.SessionId));
                writer.WriteString("SavedAt", data.SavedAt.ToString(SavedAtFormat, CultureInfo.InvariantCulture));
                writer.WriteNumber("ServerType", (int)data.ServerType);
                writer.WriteString("LocalDataFilePath", data.LocalDataFilePath);
                writer.WriteString("AlchemyHistoryFilePath", data.AlchemyHistoryFilePath);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        SaveFile(FilePath, Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// <summary>Writes the text beside the file, flushes it to the device and then puts it in place: a failure leaves
    /// the old file whole. The file is its user's alone.</summary>
    public static void SaveFile(string path, string text)
    {
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly.FileMode;
        using (var stream = new FileStream(temporary, options))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            stream.Write(bytes);
            stream.Flush(true);
        }
        OwnerOnly.File(temporary);
        File.Move(temporary, path, overwrite: true);
    }
}
