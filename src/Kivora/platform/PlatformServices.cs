/*
 * Holds one replaceable implementation per platform service in process-wide static fields, so a
 * replacement is seen by later reads of the field until Reset runs. The field initialisers and
 * Reset name the same defaults and must be changed together.
 */
namespace Kivora.Platform;

/// <summary>The platform services the controllers reach; tests put their own in and call <see cref="Reset"/> after.</summary>
public static class PlatformServices
{
    public static IUrlOpener UrlOpener = new EngineUrlOpener();
    public static IDeviceInfo DeviceInfo = new EngineDeviceInfo();
    public static ILogSwitch LogSwitch = new EngineLogSwitch();
    public static IHostResolver HostResolver = new SystemHostResolver();
    public static IPermissionService Permissions = new NoPermissionService();
    public static IAppRestarter AppRestarter = new NoAppRestarter();
    public static ILinkHandlers LinkHandlers = new SystemLinkHandlers();

    /// <summary>
    /// Creates new defaults, so a reference taken earlier still points at the old service.
    /// </summary>
    public static void Reset()
    {
        UrlOpener = new EngineUrlOpener();
        DeviceInfo = new EngineDeviceInfo();
        LogSwitch = new EngineLogSwitch();
        HostResolver = new SystemHostResolver();
        Permissions = new NoPermissionService();
        AppRestarter = new NoAppRestarter();
        LinkHandlers = new SystemLinkHandlers();
    }
}
