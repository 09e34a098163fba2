namespace Kivora.Engine.UI;

/// <summary>Clips the children to this object's rect (and to its rounded Image, when it has one).</summary>
public sealed class Mask : MonoBehaviour
{
    public bool showMaskGraphic = true;
}
