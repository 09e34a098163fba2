using Kivora.Engine;
using Kivora.Platform;

namespace Kivora.Shell;

/// <summary>
/// The start-up object: switches the diagnostic log off when created, then checks the microphone permission
/// and starts the public address lookup. Its button handler opens the info popup.
/// </summary>
public sealed class KivoraMain : MonoBehaviour
{
    protected override void Awake()
    {
        // The learner sees only the popups; KIVORA_LOG=1 keeps the log on for troubleshooting.
        PlatformServices.LogSwitch.logEnabled = false;
    }

    protected override void Start()
    {
        var utils = Utils.instance;
        if (utils == null) return;
        utils.CheckPermissionsAndRequestForAndroid(Utils.MICROPHONE_PERMISSION, 0);
        utils.GetRealIPAddr(ip => AppGlobalDefines.MY_IP_ADDR = ip);
    }

    /// <summary>Opens the info popup (error report and app guide).</summary>
    public void OnClickErrorReportBtn()
    {
        PopupInfo.Instance?.PopupInfoShow();
    }
}
