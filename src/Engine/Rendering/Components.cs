using System.Numerics;
using TransitDrive.Engine.Core;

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

/// <summary>How a surface looks. Share one instance between renderers to change them all at once.</summary>
public sealed class Material
{
    private Color _color;
    private Texture2D? _texture;
    private Vector2 _textureOffset = Vector2.Zero;
    private Vector2 _textureScale = Vector2.One;
    private bool _unlit;

    public Material(Color color, string name = "")
    {
        _color = color;
        Name = name;
    }

    public Material() : this(Color.White) { }

    public string Name { get; set; }

    public Color Color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    public Texture2D? Texture
    {
        get => _texture;
        set { _texture = value; Version++; }
    }

    public Vector2 TextureOffset
    {
        get => _textureOffset;
        set { _textureOffset = value; Version++; }
    }

    public Vector2 TextureScale
    {
        get => _textureScale;
        set { _textureScale = value; Version++; }
    }

    /// <summary>Drawn at full colour without shading (signs, glowing markers).</summary>
    public bool Unlit
    {
        get => _unlit;
        set { _unlit = value; Version++; }
    }

    /// <summary>Bumped on every change of how the surface looks, so renderers that bake it can notice.</summary>
    public int Version { get; private set; }

    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>Draws one primitive shape with a material, sized by the object's scale.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveType Primitive { get; set; } = PrimitiveType.Box;

    /// <summary>The shared material; assigning replaces it for this renderer only.</summary>
    public Material Material { get; set; } = new();

    /// <summary>
    /// Scenery that stays where it was built: the renderer may merge it with its neighbours into
    /// one mesh. Builders set it on what never moves; clear it to draw the object on its own (for
    /// example before something starts to move it). Moving, hiding or destroying a merged object
    /// is still drawn correctly, at the cost of rebuilding its merged mesh once.
    /// </summary>
    public bool Static { get; set; }

    /// <summary>The renderer's own bookkeeping for this object (its merged mesh), opaque to the engine.</summary>
    internal object? DrawState { get; set; }
}

public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(135, 190, 235);

    /// <summary>Cameras draw from low depth to high; the lowest clears the screen.</summary>
    public float Depth { get; set; }

    /// <summary>Drawn only into the <see cref="UI.SceneView"/> rectangles that show it, not over the screen.</summary>
    public bool Offscreen { get; set; }

    /// <summary>The enabled camera with the highest depth, if any.</summary>
    public static Camera? Main(GameRuntime runtime)
    {
        Camera? best = null;
        foreach (var cam in runtime.FindObjectsOfType<Camera>())
            if (!cam.Offscreen && (best is null || cam.Depth >= best.Depth)) best = cam;
        return best;
    }
}

public enum LightType { Directional, Point }

public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 10f;
}

/// <summary>Scene-wide look: ambient light and fog.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(95, 100, 115);
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(180, 200, 220);
    public float FogDensity { get; set; } = 0.004f;
}
