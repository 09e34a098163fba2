namespace Kivora.Platform;

/// <summary>Takes one picture with a camera.</summary>
public interface ICameraCapture
{
    /// <summary>
    /// Asks for one picture; returns the permission result at once and calls <paramref name="callback"/> later on
    /// the main thread with the path of the saved picture, or with null when there is none.
    /// </summary>
    NativePermission TakePicture(Action<string?> callback, int maxSize);
}
