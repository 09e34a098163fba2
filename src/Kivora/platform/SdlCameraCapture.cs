/*
 * Takes one still picture from the first camera without blocking the caller. TakePicture opens the
 * device and hands it to the Capture coroutine, which calls Step once a frame until a picture, a
 * refusal or the time limit ends the wait, then closes the camera and calls back. Each successful
 * start of the camera subsystem needs one matching quit: the early exits in TakePicture do it
 * themselves, later ones go through Close. Failures reach the caller as a null path, not through
 * the returned permission.
 */
using System.Collections;
using Kivora.Engine;
using SDL;
using SkiaSharp;

namespace Kivora.Platform;

/// <summary>
/// The camera on the desktop: SDL3 camera capture of the first camera, one frame saved as PNG (longer side
/// at most <c>maxSize</c>) in the data folder. Without a camera, or when access is denied, there is no picture.
/// </summary>
public sealed unsafe class SdlCameraCapture : ICameraCapture, IDeviceCheck
{
    /// <summary>"no_camera" when SDL finds no camera at all.</summary>
    public string? MissingKey
    {
        // SDL counts subsystem starts, so the quit here does not end a capture that is already
        // running.
        get
        {
            try
            {
                if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_CAMERA)) return "no_camera";
                int count;
                var ids = SDL3.SDL_GetCameras(&count);
                if (ids != null) SDL3.SDL_free(ids);
                SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_CAMERA);
                return ids == null || count <= 0 ? "no_camera" : null;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return "no_camera";
            }
        }
    }

    /// <summary>Frames skipped before the one kept, so exposure has settled.</summary>
    const int WarmUpFrames = 10;
    /// <summary>
    /// Covers the whole wait, including the time a permission prompt stays unanswered.
    /// </summary>
    const double GiveUpSeconds = 15;

    public NativePermission TakePicture(Action<string?> callback, int maxSize)
    {
        if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_CAMERA))
        {
            AppLog.Line("camera unavailable: " + SDL3.SDL_GetError());
            CoroutineHost.Run(Later(callback, null));
            return NativePermission.Granted;
        }
        int count;
        var ids = SDL3.SDL_GetCameras(&count);
        if (ids == null || count <= 0)
        {
            if (ids != null) SDL3.SDL_free(ids);
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_CAMERA);
            AppLog.Line("no camera");
            CoroutineHost.Run(Later(callback, null));
            return NativePermission.Granted;
        }
        // The id is copied out before the array that holds it is freed.
        var id = ids[0];
        SDL3.SDL_free(ids);
        // A null spec leaves the frame format to SDL, which is why Save converts each frame it
        // gets.
        var camera = SDL3.SDL_OpenCamera(id, null);
        if (camera == null)
        {
            AppLog.Line("camera could not open: " + SDL3.SDL_GetError());
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_CAMERA);
            CoroutineHost.Run(Later(callback, null));
            return NativePermission.Granted;
        }
        // Iterators cannot take pointer parameters, so the camera travels as IntPtr. From here
        // Capture owns it and must close it.
        CoroutineHost.Run(Capture((IntPtr)camera, callback, maxSize));
        return NativePermission.Granted;
    }

    /// <summary>
    /// Yields once first, so the callback does not run in the coroutine's first step.
    /// </summary>
    static IEnumerator Later(Action<string?> callback, string? path)
    {
        yield return null;
        callback(path);
    }

    static IEnumerator Capture(IntPtr handle, Action<string?> callback, int maxSize)
    {
        string? path = null;
        double waited = 0;
        int frames = 0;
        while (waited < GiveUpSeconds)
        {
            int step = Step(handle, ref frames, maxSize, out path);
            if (step != 0) break;
            // Counting at least 1/60 s per pass ends the loop after about 900 passes even if
            // deltaTime stays at zero.
            waited += Math.Max(Time.deltaTime, 1f / 60);
            yield return null;
        }
        // The device is released before the callback runs; on a timeout path is still null from
        // the last Step.
        Close(handle);
        callback(path);
    }

    /// <summary>One frame of waiting: 0 go on, 1 picture taken (or failed to save), −1 access denied.</summary>
    static int Step(IntPtr handle, ref int frames, int maxSize, out string? path)
    {
        path = null;
        var camera = (SDL_Camera*)handle;
        var state = SDL3.SDL_GetCameraPermissionState(camera);
        // Negative means denied, zero not yet decided, positive approved.
        if ((int)state < 0)
        {
            AppLog.Line("camera access denied");
            return -1;
        }
        if ((int)state == 0) return 0;
        ulong ts;
        var frame = SDL3.SDL_AcquireCameraFrame(camera, &ts);
        // No new frame is ready yet, which is normal; it does not count towards the warm-up.
        if (frame == null) return 0;
        try
        {
            // With WarmUpFrames at 10, frames 1 to 10 are dropped and the 11th is saved.
            if (++frames <= WarmUpFrames) return 0;
            path = Save(frame, maxSize);
            return 1;
        }
        finally
        {
            // Skipped frames are handed back too, and a saved one only after Save has finished
            // reading it.
            SDL3.SDL_ReleaseCameraFrame(camera, frame);
        }
    }

    static void Close(IntPtr handle)
    {
        SDL3.SDL_CloseCamera((SDL_Camera*)handle);
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_CAMERA);
    }

    static string? Save(SDL_Surface* frame, int maxSize)
    {
        // SDL names packed formats from the high byte down, so on little-endian machines ABGR8888
        // lies in memory as R, G, B, A, matching Skia's Rgba8888.
        var rgba = SDL3.SDL_ConvertSurface(frame, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        if (rgba == null)
        {
            AppLog.Line("camera frame could not be converted: " + SDL3.SDL_GetError());
            return null;
        }
        try
        {
            using var bitmap = new SKBitmap(new SKImageInfo(rgba->w, rgba->h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            int rowBytes = rgba->w * 4;
            // Copied row by row because either side may pad its rows: pitch and RowBytes can
            // differ from width × 4.
            for (int y = 0; y < rgba->h; y++)
                Buffer.MemoryCopy((byte*)rgba->pixels + (long)y * rgba->pitch, (byte*)bitmap.GetPixels() + (long)y * bitmap.RowBytes, rowBytes, rowBytes);
            // Only shrinks: 1920×1080 with maxSize 960 gives 0.5 and 960×540, while a smaller
            // picture or a maxSize of zero or less keeps its size. The floor of 1 below stops a
            // very thin picture from rounding down to nothing.
            float scale = maxSize > 0 ? Math.Min(1f, (float)maxSize / Math.Max(bitmap.Width, bitmap.Height)) : 1f;
            using var sized = scale < 1
                ? bitmap.Resize(new SKImageInfo(Math.Max(1, (int)(bitmap.Width * scale)), Math.Max(1, (int)(bitmap.Height * scale)), SKColorType.Rgba8888, SKAlphaType.Unpremul), new SKSamplingOptions(SKFilterMode.Linear))
                : bitmap.Copy();
            using var image = SKImage.FromBitmap(sized);
            using var png = image.Encode(SKEncodedImageFormat.Png, 100);
            string dir = Path.Combine(Application.persistentDataPath, "Camera");
            Directory.CreateDirectory(dir);
            // The invariant culture keeps the name independent of the user's calendar.
            string path = Path.Combine(dir, "photo_" + DateTime.UtcNow.ToString("yyyyMMdd_HHmmss_fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");
            File.WriteAllBytes(path, png.ToArray());
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            AppLog.Line("camera picture could not be saved: " + ex.Message);
            return null;
        }
        finally
        {
            // Frees only the converted copy; the camera frame belongs to Step.
            SDL3.SDL_DestroySurface(rgba);
        }
    }
}
