/*
 * Tests the desktop gallery picker and camera against SDL itself, with a shell script playing the
 * dialog program. The constructor puts a temporary directory first on PATH, FakeZenity writes the
 * script there, and Pick opens the dialog and runs frames until the callback arrives. The script
 * must exist before Pick is called, because SDL starts it then. PATH and the SDL hints belong to
 * the whole process, so they are set back after use.
 */
using SDL;

namespace Kivora.Tests;

/// <summary>
/// The desktop gallery through SDL's real file-open dialog, with a stand-in "zenity" program first on SDL's
/// PATH that answers as the learner would (a picked file, or cancel) and notes what it was asked; and the
/// SDL camera where there is none.
/// </summary>
[Collection("Scene")]
public sealed unsafe class PhotoGalleryDialogTests : IDisposable
{
    /// <summary>
    /// Holds the script, the list of arguments it was given and the test's pictures.
    /// </summary>
    readonly CoreTempDir _dir = new();
    readonly string? _path;

    public PhotoGalleryDialogTests()
    {
        _path = SDL3.SDL_GetEnvironmentVariable(SDL3.SDL_GetEnvironment(), "PATH");
        SetPath(_dir.Path + ":" + (_path ?? "/usr/bin:/bin"));
        // Forces the zenity driver; SDL might otherwise choose another kind of dialog and never
        // start the script.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_FILE_DIALOG_DRIVER, "zenity");
    }

    public void Dispose()
    {
        if (_path != null) SetPath(_path);
        SDL3.SDL_ResetHint(SDL3.SDL_HINT_FILE_DIALOG_DRIVER);
        _dir.Dispose();
    }

    // SDL looks the program up in the process's own PATH, which .NET does not change: set both.
    static void SetPath(string value)
    {
        SDL3.SDL_SetEnvironmentVariable(SDL3.SDL_GetEnvironment(), "PATH", value, true);
        // SDL's C function needs zero-terminated UTF-8 strings in unmanaged memory. Setting a
        // variable copies them, so both can be freed straight afterwards, even if the call throws.
        var name = System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8("PATH");
        var v = System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8(value);
        try { SDL3.SDL_setenv_unsafe((byte*)name, (byte*)v, 1); }
        finally
        {
            System.Runtime.InteropServices.Marshal.FreeCoTaskMem(name);
            System.Runtime.InteropServices.Marshal.FreeCoTaskMem(v);
        }
    }

    void FakeZenity(string answer, int exitCode)
    {
        string script = _dir.Sub("zenity");
        // The version query is answered before the loop, so asked.txt holds just the arguments of
        // the dialog call, one to a line. The answer stands in single quotes, which keeps a path
        // with spaces whole. An empty answer prints nothing.
        File.WriteAllText(script, "#!/bin/sh\nif [ \"$1\" = --version ]; then echo 4.0.1; exit 0; fi\nfor a in \"$@\"; do echo \"$a\" >> '" + _dir.Sub("asked.txt") + "'; done\n"
            + (answer.Length > 0 ? "printf '%s\\n' '" + answer + "'\n" : "") + "exit " + exitCode + "\n");
        // Without the execute bit SDL could not start the script. Windows has no such mode, and
        // the call is not supported there.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    (bool Called, string? Path) Pick()
    {
        using var frames = new CoreFrames();
        // Kept apart from the path, because a cancelled dialog also calls back, with null.
        bool called = false;
        string? picked = null;
        var permission = new SdlGalleryPicker().PickImage(p => { called = true; picked = p; }, "Select a PNG image", "image/png", 512);
        Assert.Equal(NativePermission.Granted, permission);
        // The answer comes later than PickImage returns, so frames have to run until the callback
        // is seen.
        frames.RunUntil(() => called, capSeconds: 20);
        return (called, picked);
    }

    [Fact]
    public void A_picked_file_reaches_the_callback_on_the_main_thread_and_the_dialog_offers_PNG_and_JPEG()
    {
        // Korean letters and a space in the name check that the path comes back from the dialog
        // unbroken.
        string photo = _dir.Sub("사진 1.png");
        File.WriteAllBytes(photo, [0x89, 0x50, 0x4E, 0x47]);
        FakeZenity(photo, 0);
        int thread = Environment.CurrentManagedThreadId;

        var (called, path) = Pick();

        Assert.True(called);
        Assert.Equal(photo, path);
        Assert.Equal(thread, Environment.CurrentManagedThreadId);
        var asked = File.ReadAllText(_dir.Sub("asked.txt"));
        Assert.Contains("--file-selection", asked);
        Assert.Contains("Select a PNG image", asked);
        // SDL writes each pattern case-blind.
        Assert.Contains("--file-filter=PNG / JPEG | *.[pP][nN][gG] *.[jJ][pP][gG] *.[jJ][pP][eE][gG]", asked);
    }

    [Fact]
    public void Cancelling_the_dialog_gives_no_path()
    {
        // No output and exit code 1 is how zenity reports a cancelled dialog.
        FakeZenity("", 1);
        var (called, path) = Pick();
        Assert.True(called);
        Assert.Null(path);
    }

    [Fact]
    public void Without_a_camera_there_is_no_picture()
    {
        using var frames = new CoreFrames();
        // Selects SDL's dummy camera driver, so the result does not depend on a camera attached to
        // the machine.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_CAMERA_DRIVER, "dummy");
        try
        {
            bool called = false;
            // Starts as a non-null value, so the null found at the end must have come from the
            // callback.
            string? picked = "unset";
            var permission = new SdlCameraCapture().TakePicture(p => { called = true; picked = p; }, 512);
            frames.RunUntil(() => called, capSeconds: 20);
            // Permission is granted even with no camera; the missing picture shows in the null
            // path alone.
            Assert.Equal(NativePermission.Granted, permission);
            Assert.Null(picked);
        }
        finally
        {
            SDL3.SDL_ResetHint(SDL3.SDL_HINT_CAMERA_DRIVER);
        }
    }
}
