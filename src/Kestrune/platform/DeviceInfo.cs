namespace Kestrune.Platform;

/// <summary>What the game tells the server about the device: a stable id kept in the data folder, the model,
/// the operating system and the app version.</summary>
public static class DeviceInfo
{
    public const string DeviceIdFileName = "device_id.txt";
    public const string DesktopModel = "Desktop";

    private static string? s_deviceId;
    private static string? s_folder;

    internal static bool IsCached => s_deviceId is not null;

    [ResetOnRun]
    private static void ResetRunState()
    {
        s_deviceId = null;
        s_folder = null;
    }

    /// <summary>A random id made on the first start and kept in the data folder.</summary>
    public static string DeviceId
    {
        get
        {
            var folder = DataPaths.PersistentDataPath;
            if (s_deviceId is not null && s_folder == folder)
            {
                return s_deviceId;
            }
            s_folder = folder;
            s_deviceId = LoadOrCreate(Path.Combine(folder, DeviceIdFileName));
            return s_deviceId;
        }
    }

    public static string DeviceModel => DesktopModel;

    public static string OperatingSystem => Application.OperatingSystemDescription;

    public static string AppVersion => Login.LoginModel.AppVersion();

    private static string LoadOrCreate(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (Guid.TryParse(stored, out _))
                {
                    return stored;
                }
                Log.Warning("The stored device id is unreadable; a new one is made.");
            }
            var id = Guid.NewGuid().ToString("D");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, id);
            return id;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Without a writable data folder the id lasts for this run only.
            Log.Warning("The device id could not be stored: " + exception.Message);
            return Guid.NewGuid().ToString("D");
        }
    }
}
