using System.Runtime.CompilerServices;
using EngineTexture = TransitDrive.Engine.Rendering.Texture2D;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// Whether a picture has any pixel that is not fully opaque, remembered per texture version.
/// Surfaces that cannot show through are drawn with a shader that never discards, which lets a
/// software rasteriser skip shading what is hidden; pictures with see-through parts are drawn
/// after them, over what they lie on.
/// </summary>
internal static class TextureAlpha
{
    private sealed class Info
    {
        public int Version = -1;
        public bool Opaque;
    }

    private static readonly ConditionalWeakTable<EngineTexture, Info> Known = new();

    public static bool IsOpaque(EngineTexture? texture)
    {
        if (texture is null) return true;
        var info = Known.GetOrCreateValue(texture);
        if (info.Version != texture.Version)
        {
            info.Opaque = Scan(texture.Pixels);
            info.Version = texture.Version;
        }
        return info.Opaque;
    }

    private static bool Scan(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }
}
