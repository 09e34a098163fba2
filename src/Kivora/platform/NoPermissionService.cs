namespace Kivora.Platform;

/// <summary>Where no permission service exists: nothing is granted and a request is never answered.</summary>
internal sealed class NoPermissionService : IPermissionService
{
    public bool IsGranted(string permissionName) => false;

    public void Request(string[] permissionNames, Action<string> granted, Action<string> denied, Action<string> deniedAndDontAskAgain)
    {
    }
}
