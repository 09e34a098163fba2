using System.Collections;
using System.Net.Sockets;
using Kivora.Engine;
using Kivora.Platform;

namespace Kivora.Core;

public sealed partial class Utils
{
    /// <summary>Receives the address the lookup found.</summary>
    public delegate void GetIPCallBack(string ip);

    public const string MICROPHONE_PERMISSION = "android.permission.RECORD_AUDIO";

    /// <summary>The public IP echo page the address lookup asks (a setting).</summary>
    public static string IP_ECHO_URL => AppSettings.Current.ipEchoUrl;

    /// <summary>
    /// Whether <paramref name="permissionName"/> is granted; with <paramref name="n"/> 0 a missing permission is
    /// also requested. Away from Android: false, and nothing is asked.
    /// </summary>
    public bool CheckPermissionsAndRequestForAndroid(string permissionName, int n)
    {
        if (!PlatformServices.DeviceInfo.isAndroid) return false;
        bool granted = PlatformServices.Permissions.IsGranted(permissionName);
        if (n == 0 && !granted) OnAndroidGrantRequest(new[] { permissionName });
        // The answer to a request made here arrives later.
        return granted;
    }

    /// <summary>Starts the system's permission request; a grant restarts the app. Nothing away from Android.</summary>
    public void OnAndroidGrantRequest(string[] permissionName)
    {
        if (!PlatformServices.DeviceInfo.isAndroid) return;
        PlatformServices.Permissions.Request(permissionName,
            granted: _ => RestartAppForAndroid(),
            denied: _ => { },
            deniedAndDontAskAgain: _ => { });
    }

    /// <summary>Restarts the app after a granted permission: the process ends. Nothing away from Android.</summary>
    public void RestartAppForAndroid()
    {
        if (!PlatformServices.DeviceInfo.isAndroid) return;
        PlatformServices.AppRestarter.RestartApp();
    }

    /// <summary>
    /// Starts the public address lookup on this object and returns at once. The callback runs once on the main
    /// thread with the echo page's address, or with the local IPv4 address when the page fails; it does not run
    /// when the answer holds no address or no local IPv4 address exists.
    /// </summary>
    public void GetRealIPAddr(GetIPCallBack callback) => StartCoroutine(RealIPAddrTask(callback));

    IEnumerator RealIPAddrTask(GetIPCallBack callback)
    {
        WebRequest? request = null;
        try
        {
            request = WebRequest.Get(IP_ECHO_URL);
            request.timeoutSeconds = AppSettings.Current.requestTimeoutSeconds;
            request.SendWebRequest();
        }
        catch (Exception ex)
        {
            AppLog.Line("Error: " + ex.Message);
            request?.Dispose();
            request = null;
        }
        if (request != null) yield return new WaitUntil(() => request.isDone);

        string? address = null;
        try
        {
            if (request != null && string.IsNullOrEmpty(request.error)) address = EchoPage.CutAddress(request.text);
            else address = GetLocalIPAddress();
        }
        catch (Exception ex)
        {
            AppLog.Line(ex.Message);
        }
        finally
        {
            request?.Dispose();
        }
        if (address == null) yield break;
        try { callback(address); }
        catch (Exception ex) { AppLog.Exception(ex); }
    }

    /// <summary>The device's first IPv4 address in dotted-decimal text.</summary>
    /// <exception cref="InvalidOperationException">No IPv4 address exists.</exception>
    public string GetLocalIPAddress()
    {
        var resolver = PlatformServices.HostResolver;
        foreach (var ip in resolver.GetHostAddresses(resolver.GetHostName()))
            if (ip.AddressFamily == AddressFamily.InterNetwork) return ip.ToString();
        throw new InvalidOperationException("No network adapters with an IPv4 address in the system!");
    }
}
