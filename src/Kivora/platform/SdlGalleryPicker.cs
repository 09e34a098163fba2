using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kivora.Engine;
using Kivora.Engine.Hosting;
using SDL;

namespace Kivora;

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

    sealed class Pending
    {
        public Action<string?> Callback = _ => { };
        public IntPtr[] Strings = [];
        public IntPtr Filters;
        public GCHandle Self;
    }

    public NativePermission PickImage(Action<string?> callback, string title, string mimeType, int maxSize)
    {
        var pending = new Pending { Callback = callback };
        pending.Self = GCHandle.Alloc(pending);
        var name = Marshal.StringToCoTaskMemUTF8("PNG / JPEG");
        var pattern = Marshal.StringToCoTaskMemUTF8("png;jpg;jpeg");
        pending.Strings = [name, pattern];
        // SDL reads the filters until its callback has run.
        pending.Filters = Marshal.AllocHGlobal(sizeof(SDL_DialogFileFilter));
        var filter = (SDL_DialogFileFilter*)pending.Filters;
        filter->name = (byte*)name;
        filter->pattern = (byte*)pattern;
        try
        {
            // SDL copies the title and keeps only the filters' pointer, so the properties can go after the call.
            var props = SDL3.SDL_CreateProperties();
            SDL3.SDL_SetPointerProperty(props, SDL3.SDL_PROP_FILE_DIALOG_FILTERS_POINTER, pending.Filters);
            SDL3.SDL_SetNumberProperty(props, SDL3.SDL_PROP_FILE_DIALOG_NFILTERS_NUMBER, 1);
            SDL3.SDL_SetStringProperty(props, SDL3.SDL_PROP_FILE_DIALOG_TITLE_STRING, title);
            SDL3.SDL_ShowFileDialogWithProperties(SDL_FileDialogType.SDL_FILEDIALOG_OPENFILE, &OnFiles, GCHandle.ToIntPtr(pending.Self), props);
            SDL3.SDL_DestroyProperties(props);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            AppLog.Line("file dialog unavailable: " + ex.Message);
            Answer(pending, null);
        }
        return NativePermission.Granted;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnFiles(IntPtr userdata, byte** filelist, int filterIndex)
    {
        var pending = (Pending)GCHandle.FromIntPtr(userdata).Target!;
        string? path = null;
        if (filelist == null) AppLog.Line("file dialog failed: " + (SDL3.SDL_GetError() ?? ""));
        else if (filelist[0] != null) path = Marshal.PtrToStringUTF8((IntPtr)filelist[0]);
        // Cancelling is "nothing picked", however the dialog driver reports it.
        Answer(pending, string.IsNullOrEmpty(path) ? null : path);
    }

    /// <summary>Hands the answer to the main thread (waking the window's loop), where the callback runs.</summary>
    static void Answer(Pending pending, string? path) => MainThread.Post(() =>
    {
        foreach (var s in pending.Strings) Marshal.FreeCoTaskMem(s);
        Marshal.FreeHGlobal(pending.Filters);
        if (pending.Self.IsAllocated) pending.Self.Free();
        pending.Callback(path);
    });
}
