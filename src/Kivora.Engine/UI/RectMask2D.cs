namespace Kivora.Engine.UI;

/// <summary>Clips the children to this object's rect.</summary>
public sealed class RectMask2D : MonoBehaviour { }
