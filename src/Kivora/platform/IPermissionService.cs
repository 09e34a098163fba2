namespace Kivora.Platform;

/// <summary>The system's permission service (Android's runtime permissions).</summary>
public interface IPermissionService
{
    /// <summary>Whether <paramref name="permissionName"/> is granted now.</summary>
    bool IsGranted(string permissionName);

    /// <summary>
    /// Asks the learner for <paramref name="permissionNames"/>; later, on the main thread, one of the three answers
    /// arrives with the permission's name: granted, denied, or denied with the request not to be asked again.
    /// </summary>
    void Request(string[] permissionNames, Action<string> granted, Action<string> denied, Action<string> deniedAndDontAskAgain);
}
