using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kivora.Engine;
using Kivora.Engine.Hosting;
using SDL;

namespace Kivora.Platform;

/// <summary>Asks where to save a file; the answer (null when cancelled) comes on the main thread.</summary>
public interface ISaveDialog
{
    /// <summary>Null when a dialog can be shown, else the interface-text key of the reason.</summary>
    string? MissingKey { get; }
    void Ask(string title, string suggestedPath, string filterName, string pattern, Action<string?> answer);
}

/// <summary>The system's save dialog through SDL3 (an xdg desktop portal or zenity on Linux).</summary>
public sealed class SdlSaveDialog : ISaveDialog
{
    public string? MissingKey => new SdlGalleryPicker().MissingKey;

    public void Ask(string title, string suggestedPath, string filterName, string pattern, Action<string?> answer) =>
        SdlFileDialog.Show(SDL_FileDialogType.SDL_FILEDIALOG_SAVEFILE, title, suggestedPath, filterName, pattern, answer);
}

/// <summary>
/// One SDL3 file dialog with one filter. SDL may answer on another thread; the answer is posted to the main
/// thread (which wakes the window) and handed over there. A cancelled or failed dialog gives no path.
/// </summary>
internal static unsafe class SdlFileDialog
{
    sealed class Pending
    {
        public Action<string?> Answer = _ => { };
        public IntPtr[] Strings = [];
        public IntPtr Filter;
        public GCHandle Self;
    }

    public static void Show(SDL_FileDialogType type, string title, string? location, string filterName, string pattern, Action<string?> answer)
    {
        var pending = new Pending { Answer = answer };
        pending.Self = GCHandle.Alloc(pending);
        var name = Marshal.StringToCoTaskMemUTF8(filterName);
        var pat = Marshal.StringToCoTaskMemUTF8(pattern);
        pending.Strings = [name, pat];
        // SDL reads the filters until its callback has run.
        pending.Filter = Marshal.AllocHGlobal(sizeof(SDL_DialogFileFilter));
        var filter = (SDL_DialogFileFilter*)pending.Filter;
        filter->name = (byte*)name;
        filter->pattern = (byte*)pat;
        try
        {
            // SDL copies the strings and keeps only the filters' pointer, so the properties can go after the call.
            var props = SDL3.SDL_CreateProperties();
            SDL3.SDL_SetPointerProperty(props, SDL3.SDL_PROP_FILE_DIALOG_FILTERS_POINTER, pending.Filter);
            SDL3.SDL_SetNumberProperty(props, SDL3.SDL_PROP_FILE_DIALOG_NFILTERS_NUMBER, 1);
            SDL3.SDL_SetStringProperty(props, SDL3.SDL_PROP_FILE_DIALOG_TITLE_STRING, title);
            if (location != null) SDL3.SDL_SetStringProperty(props, SDL3.SDL_PROP_FILE_DIALOG_LOCATION_STRING, location);
            SDL3.SDL_ShowFileDialogWithProperties(type, &OnFiles, GCHandle.ToIntPtr(pending.Self), props);
            SDL3.SDL_DestroyProperties(props);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            AppLog.Line("file dialog unavailable: " + ex.Message);
            Done(pending, null);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnFiles(IntPtr userdata, byte** filelist, int filterIndex)
    {
        var pending = (Pending)GCHandle.FromIntPtr(userdata).Target!;
        string? path = null;
        if (filelist == null) AppLog.Line("file dialog failed: " + (SDL3.SDL_GetError() ?? ""));
        else if (filelist[0] != null) path = Marshal.PtrToStringUTF8((IntPtr)filelist[0]);
        // Cancelling is "nothing picked", however the dialog driver reports it.
        Done(pending, string.IsNullOrEmpty(path) ? null : path);
    }

    static void Done(Pending pending, string? path) => MainThread.Post(() =>
    {
        foreach (var s in pending.Strings) Marshal.FreeCoTaskMem(s);
        Marshal.FreeHGlobal(pending.Filter);
        if (pending.Self.IsAllocated) pending.Self.Free();
        pending.Answer(path);
    });
}
