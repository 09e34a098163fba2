using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kivora.Engine;
using Kivora.Engine.Hosting;
using SDL;

namespace Kivora.Platform;

/// <summary>
/// The gallery on the desktop: the system's file-open dialog with the given title, filtered to PNG and JPEG. SDL may answer on
/// another thread; the answer is posted to the main thread (which wakes the window) and handed to the callback there. A cancelled or failed dialog
/// gives no path. The chosen file is passed on as it is, whatever <c>maxSize</c> says.
/// </summary>
public sealed unsafe class SdlGalleryPicker : IGalleryPicker, IDeviceCheck
{
    // Where desktops install the portal service SDL talks to over D-Bus.
    static readonly string[] PortalPrograms =
        ["/usr/libexec/xdg-desktop-portal", "/usr/lib/xdg-desktop-portal/xdg-desktop-portal", "/usr/lib/xdg-desktop-portal"];

    /// <summary>
    /// On Linux SDL opens the dialog through an xdg desktop portal on the session bus, else through zenity:
    /// "no_file_dialog" when neither can be there.
    /// </summary>
    public string? MissingKey
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return null;
            // SDL looks zenity up in its own copy of the environment.
            string? path = null;
            try { path = SDL3.SDL_GetEnvironmentVariable(SDL3.SDL_GetEnvironment(), "PATH"); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
            if (SystemLinkHandlers.ExecutableOnPath("zenity", path) != null) return null;
            bool bus = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));
            return bus && PortalPrograms.Any(File.Exists) ? null : "no_file_dialog";
        }
    }

    public NativePermission PickImage(Action<string?> callback, string title, string mimeType, int maxSize)
    {
        SdlFileDialog.Show(SDL_FileDialogType.SDL_FILEDIALOG_OPENFILE, title, null, "PNG / JPEG", "png;jpg;jpeg", callback);
        return NativePermission.Granted;
    }
}
