using TransitDrive.Engine.Rendering;

namespace TransitDrive.Engine.UI;

/// <summary>A picture or part of one, for UI images.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect? region = null, string name = "")
    {
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Name = string.IsNullOrEmpty(name) ? texture.Name : name;
    }

    public Texture2D Texture { get; }

    /// <summary>Source rectangle in texture pixels.</summary>
    public Rect Region { get; }

    public string Name { get; }

    public static Sprite Create(Texture2D texture) => new(texture);
}
