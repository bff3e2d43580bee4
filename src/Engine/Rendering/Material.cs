using System.Numerics;

namespace TransitDrive.Engine.Rendering;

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
