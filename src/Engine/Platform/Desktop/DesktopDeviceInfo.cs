using System.Runtime.InteropServices;
using System.Text;

namespace ConvoyRush.Engine.Platform.Desktop;

/// <summary>
/// Device facts of the desktop. The model is the machine's product name where the firmware tells it
/// (Linux), else "Desktop"; the host name is not used, as it often carries the owner's name. The unique
/// id is a random GUID kept in "device-id" in the data folder: made on the first run, read back after;
/// without a data folder it holds for the run only.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    public const string IdFileName = "device-id";

    // A GUID and a line end; anything much longer is not an id, and is not read whole.
    private const int MaxIdFileBytes = 64;

    // A system attribute file reports a size of one page, whatever its text.
    private const int MaxModelFileBytes = 4096;

    public DesktopDeviceInfo(string? dataDirectory, ILogSink log, string? productNameFile = "/sys/devices/virtual/dmi/id/product_name", TimeProvider? dates = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        Model = ReadModel(productNameFile);
        OperatingSystem = RuntimeInformation.OSDescription;
        UniqueId = dataDirectory is null ? Guid.NewGuid().ToString("D") : LoadOrCreateId(Path.GetFullPath(dataDirectory), log, dates ?? TimeProvider.System);
    }

    public string Model { get; }
    public string OperatingSystem { get; }
    public string UniqueId { get; }

    private static string ReadModel(string? productNameFile)
    {
        if (productNameFile is null || !System.OperatingSystem.IsLinux())
            return "Desktop";
        try
        {
            var name = File.Exists(productNameFile) ? RegularFiles.ReadText(productNameFile, MaxModelFileBytes).Trim() : "";
            return name.Length is > 0 and <= 100 && !name.Any(char.IsControl) ? name : "Desktop";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return "Desktop";
        }
    }

    /// <summary>The stored id's text; one too long to be an id reads as nothing, to be kept aside like any unreadable id.</summary>
    private static string ReadId(string path)
    {
        try
        {
            return RegularFiles.ReadText(path, MaxIdFileBytes).Trim();
        }
        catch (FileTooLargeException)
        {
            return "";
        }
    }

    private static string LoadOrCreateId(string dataDirectory, ILogSink log, TimeProvider dates)
    {
        var path = Path.Combine(dataDirectory, IdFileName);
        try
        {
            if (File.Exists(path))
            {
                var text = ReadId(path);
                if (Guid.TryParseExact(text, "D", out var stored))
                    return stored.ToString("D");
                // The old id is what the backend knows this installation by; it is kept, not overwritten.
                var aside = DurableFiles.AsideName(path, "corrupt", dates);
                File.Move(path, aside);
                log.Warning($"The device id in {path} is not readable; it is kept as {aside} and a new one is made.");
            }
            var id = Guid.NewGuid().ToString("D");
            Directory.CreateDirectory(dataDirectory);
            DurableFiles.ReplaceAtomically(path, Encoding.UTF8.GetBytes(id + "\n"));
            return id;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Without a place to keep it the id still holds for this run.
            log.Error($"Could NOT keep the device id in {path}: {exception.Message}");
            return Guid.NewGuid().ToString("D");
        }
    }
}
