/*
 * Stores only the four edges; centre and size are worked out from them.
 */
namespace TransitDrive.Game.World;

/// <summary>An axis-aligned rectangle on the ground plane (x, z).</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public static GroundRect FromCenter(float x, float z, float sizeX, float sizeZ) =>
        new(x - sizeX / 2f, z - sizeZ / 2f, x + sizeX / 2f, z + sizeZ / 2f);

    public float CenterX => (MinX + MaxX) / 2f;
    public float CenterZ => (MinZ + MaxZ) / 2f;
    public float SizeX => MaxX - MinX;
    public float SizeZ => MaxZ - MinZ;

    /// <summary>
    /// Points on the edge count as inside; a negative margin shrinks the area.
    /// </summary>
    public bool Contains(float x, float z, float margin = 0f) =>
        x >= MinX - margin && x <= MaxX + margin && z >= MinZ - margin && z <= MaxZ + margin;

    /// <summary>
    /// Each size drops by 2d: 10 by 6 inset by 1 gives 8 by 4.
    /// </summary>
    public GroundRect Inset(float d) => new(MinX + d, MinZ + d, MaxX - d, MaxZ - d);
}
