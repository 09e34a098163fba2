/*
 * Reports the machine's model, operating system and name. The model is read from a text file on
 * first use and cached; the other two are asked of the runtime on each call.
 */
using System.Runtime.InteropServices;

namespace Kivora.Engine;

/// <summary>What the machine says about itself.</summary>
public static class SystemInfo
{
    const string ProductNameFile = "/sys/devices/virtual/dmi/id/product_name";
    static readonly Lazy<string> _model = new(ReadModel);

    /// <summary>The board's product name, or "Desktop" when the machine does not tell.</summary>
    public static string deviceModel => _model.Value;
    public static string operatingSystem => RuntimeInformation.OSDescription;
    public static string deviceName => Environment.MachineName;

    /// <summary>
    /// A missing, blank or unreadable file falls through to "Desktop"; surrounding whitespace, such
    /// as a final newline, is trimmed.
    /// </summary>
    internal static string ReadModel(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var s = File.ReadAllText(path).Trim();
                if (s.Length > 0) return s;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return "Desktop";
    }

    static string ReadModel() => ReadModel(ProductNameFile);
}
