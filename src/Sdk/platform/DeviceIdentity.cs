using Drovane.Engine;

namespace TalpexSdk.Platform;

/// <summary>
/// Desktop stand-in of the device's vendor id: the desktop has none, so one is made on the first run and
/// kept in the SDK's data folder, the same for every later run on this install.
/// </summary>
public static class DeviceIdentity
{
    public const string VendorIdFileName = "VendorId.txt";

    public static string ReadVendorId(string folder)
    {
        var path = DataFiles.Resolve(folder, VendorIdFileName);
        if (File.Exists(path))
        {
            try
            {
                var text = File.ReadAllText(path).Trim();
                if (Guid.TryParse(text, out var kept)) return Format(kept);
                DataFiles.MoveAside(path, "not a device id");
            }
            catch (IOException e)
            {
                TalpexLogger.LogAlways("Could not read the vendor id: " + e.Message, TalpexLogType.Warning);
                return "";
            }
        }
        var made = Format(Guid.NewGuid());
        try
        {
            DataFiles.WriteAtomic(path, made);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // This run still has its id; the next one tries to keep one again.
            TalpexLogger.LogAlways("Could not keep the vendor id: " + e.Message, TalpexLogType.Warning);
        }
        return made;
    }

    // The form device vendor ids are shown in.
    private static string Format(Guid id) => id.ToString("D").ToUpperInvariant();
}
