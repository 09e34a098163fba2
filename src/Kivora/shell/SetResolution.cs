using Kivora.Engine;

namespace Kivora.Shell;

/// <summary>Puts the display into windowed mode when created.</summary>
public sealed class SetResolution : MonoBehaviour
{
    protected override void Awake()
    {
        Screen.SetResolution(Screen.width, Screen.height, FullScreenMode.Windowed);
    }
}
