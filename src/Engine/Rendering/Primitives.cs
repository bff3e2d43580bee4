using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Rendering;

public static class Primitives
{
    /// <summary>
    /// Creates an object that draws one primitive, placed in <paramref name="parent"/>'s axes and
    /// sized by its scale (the unit shapes of <see cref="PrimitiveType"/>).
    /// </summary>
    public static GameObject CreatePrimitive(this GameRuntime runtime, string name, GameObject? parent, PrimitiveType type,
        Vector3 localPosition, Vector3 localScale, Material material)
    {
        var go = runtime.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        go.AddComponent<MeshRenderer>(m =>
        {
            m.Primitive = type;
            m.Material = material;
        });
        return go;
    }
}
