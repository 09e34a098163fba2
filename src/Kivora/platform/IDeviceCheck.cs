namespace Kivora.Platform;

/// <summary>
/// A device or dialog that can tell before it is used that it is not there, so the screen says why at once
/// instead of waiting for a picture that never comes.
/// </summary>
public interface IDeviceCheck
{
    /// <summary>The interface text key that says what is missing, or null when the device can be used.</summary>
    string? MissingKey { get; }
}
