namespace Kivora.Platform;

/// <summary>Lets the learner pick one picture file.</summary>
public interface IGalleryPicker
{
    /// <summary>
    /// Asks for one image; returns the permission result at once and calls <paramref name="callback"/> later on
    /// the main thread with the file's path, or with null when nothing was picked.
    /// </summary>
    NativePermission PickImage(Action<string?> callback, string title, string mimeType, int maxSize);
}
