namespace Kivora.Engine;

/// <summary>Marks a private field as layout-settable and copied when an object is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }
