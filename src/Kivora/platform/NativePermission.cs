namespace Kivora.Platform;

/// <summary>What a picker or the camera answers at once about its permission; the picture comes later.</summary>
public enum NativePermission
{
    Denied = 0,
    Granted = 1,
    ShouldAsk = 2,
}
