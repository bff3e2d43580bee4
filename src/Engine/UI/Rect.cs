/*
 * Stores a top-left corner and a size, and derives the far edges and centre from them on each
 * read.
 */
using System.Numerics;

namespace TransitDrive.Engine.UI;

/// <summary>An axis-aligned rectangle; y grows downwards as on screen.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Size => new(Width, Height);
    /// <summary>
    /// All four edges count as inside, so a zero-size rectangle still contains its one point; a
    /// negative size contains none.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public static Rect FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X / 2f, c.Y - size.Y / 2f, size.X, size.Y);
}
