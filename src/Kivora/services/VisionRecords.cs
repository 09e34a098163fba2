/*
 * Gives `ServiceJson.ReadAnnotate` the object tree it fills from an image-annotation reply, from
 * `AnnotateImageResponses` down to single coordinates. Property names are the JSON keys, matched
 * by exact case, so renaming one leaves it unset without an error. Absent keys leave null, or 0
 * for floats, and list elements may be null as well, so a reader has to check for null on the way
 * down.
 */
namespace Kivora.Services;

// Image-annotation reply records. The app reads the count of responses and, of the first, the description of
// the first text annotation.

public sealed class AnnotateImageResponses
{
    /// <summary>
    /// Null when the key is absent, possibly empty, and its first element may be null: check all
    /// three before reading the first response.
    /// </summary>
    public List<AnnotateImageResponse?>? responses { get; set; }
}

public sealed class AnnotateImageResponse
{
    public List<FaceAnnotation?>? faceAnnotations { get; set; }
    public List<EntityAnnotation?>? landmarkAnnotations { get; set; }
    public List<EntityAnnotation?>? logoAnnotations { get; set; }
    public List<EntityAnnotation?>? labelAnnotations { get; set; }
    public List<EntityAnnotation?>? textAnnotations { get; set; }
}

public sealed class FaceAnnotation
{
    public BoundingPoly? boundingPoly { get; set; }
    public BoundingPoly? fdBoundingPoly { get; set; }
    public List<Landmark?>? landmarks { get; set; }
    /// <summary>
    /// `LenientSingleConverter` narrows the number to float; null, text, an object or an array
    /// gives 0 instead of failing the reply.
    /// </summary>
    public float rollAngle { get; set; }
    public float panAngle { get; set; }
    public float tiltAngle { get; set; }
    public float detectionConfidence { get; set; }
    public float landmarkingConfidence { get; set; }
    public string? joyLikelihood { get; set; }
    public string? sorrowLikelihood { get; set; }
    public string? angerLikelihood { get; set; }
    public string? surpriseLikelihood { get; set; }
    public string? underExposedLikelihood { get; set; }
    public string? blurredLikelihood { get; set; }
    public string? headwearLikelihood { get; set; }
}

/// <summary>
/// Shared by the landmark, logo, label and text lists, so a change here affects all four.
/// </summary>
public sealed class EntityAnnotation
{
    public string? mid { get; set; }
    public string? locale { get; set; }
    public string? description { get; set; }
    public float score { get; set; }
    public float confidence { get; set; }
    public float topicality { get; set; }
    public BoundingPoly? boundingPoly { get; set; }
    public List<LocationInfo?>? locations { get; set; }
    public List<Property?>? properties { get; set; }
}

public sealed class BoundingPoly
{
    public List<Vertex?>? vertices { get; set; }
}

public sealed class Vertex
{
    /// <summary>
    /// An absent coordinate stays 0 and cannot be told from a real 0.
    /// </summary>
    public float x { get; set; }
    public float y { get; set; }
}

public sealed class Landmark
{
    public string? type { get; set; }
    public Position? position { get; set; }
}

public sealed class Position
{
    public float x { get; set; }
    public float y { get; set; }
    public float z { get; set; }
}

public sealed class LocationInfo
{
    public LatLng? latLng { get; set; }
}

public sealed class LatLng
{
    public float latitude { get; set; }
    public float longitude { get; set; }
}

public sealed class Property
{
    public string? name { get; set; }
    /// <summary>
    /// Must be JSON text or null: a bare number throws `JsonException`, because the lenient
    /// converters cover only int and float.
    /// </summary>
    public string? value { get; set; }
}
