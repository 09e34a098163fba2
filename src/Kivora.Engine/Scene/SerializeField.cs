namespace Kivora.Engine;

/// <summary>Marks a private field as layout-settable and copied when an object is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }

/// <summary>
/// A field the layout loader fills with the object at <see cref="Path"/> under the component's own object, or
/// from the scene's root when it starts with '/' (a GameObject, a Transform or a component of that object), checked when the layout is built: a missing or
/// moved object fails the build with the component, the field and the file. Copied when an object is instantiated.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BindAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}
