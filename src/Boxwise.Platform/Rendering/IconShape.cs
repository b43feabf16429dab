using System.Numerics;

namespace Boxwise.Platform;

/// <summary>
/// A flat picture made of simple parts, drawn sharp at any size. Coordinates are in a square frame
/// centred on the image, from -0.5 to 0.5, with y pointing down; sizes are fractions of the frame.
/// </summary>
public sealed class IconShape
{
    public IconShape(IEnumerable<IconPart> parts) => Parts = parts.ToArray();

    public IReadOnlyList<IconPart> Parts { get; }
}

/// <summary>One part of an icon; <see cref="Shade"/> darkens the image colour (1 keeps it).</summary>
public abstract record IconPart
{
    public float Shade { get; init; } = 1f;
}

public sealed record IconTriangle(Vector2 A, Vector2 B, Vector2 C) : IconPart;

/// <summary>A line with round ends.</summary>
public sealed record IconStroke(Vector2 From, Vector2 To, float Width) : IconPart;

/// <summary>A ring, or an arc of one when the angles (degrees, clockwise from +x) do not span a turn.</summary>
public sealed record IconRing(Vector2 Centre, float Inner, float Outer, float FromDegrees, float ToDegrees, int Segments) : IconPart;

public sealed record IconDisc(Vector2 Centre, float Radius) : IconPart;

/// <summary>A box from its top-left corner; rounded when <see cref="Roundness"/> is above 0, only outlined when <see cref="Outline"/> is.</summary>
public sealed record IconBox(Vector2 Corner, Vector2 Size, float Roundness = 0f, int Segments = 0, float Outline = 0f) : IconPart;
