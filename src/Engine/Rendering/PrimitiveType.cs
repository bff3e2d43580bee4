namespace TransitDrive.Engine.Rendering;

public enum PrimitiveType
{
    /// <summary>Unit cube centred on the object.</summary>
    Box,

    /// <summary>Radius 0.5, height 1, along the object's up axis, centred.</summary>
    Cylinder,

    /// <summary>Radius 0.5.</summary>
    Sphere,

    /// <summary>1 × 1 on the object's x-z plane, facing up.</summary>
    Plane,
}
