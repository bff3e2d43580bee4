using Raylib_cs;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// The 3D scene drawn at a share of the window's size (the render scale below 100 %) into a
/// texture of its own, then stretched over the window with smoothing before the UI, which keeps
/// the window's full size. At full scale nothing is made and the scene draws straight to the window.
/// </summary>
public sealed class ScaledSceneTarget : IDisposable
{
    private RenderTexture2D _texture;

    /// <summary>The texture's size in pixels as last drawn into; zero while the scene draws straight to the window.</summary>
    public (int Width, int Height) Size => _texture.Id == 0 ? (0, 0) : (_texture.Texture.Width, _texture.Texture.Height);

    /// <summary>
    /// The target's size for a window of <paramref name="width"/> × <paramref name="height"/> at
    /// <paramref name="scale"/>; at least a pixel.
    /// </summary>
    public static (int Width, int Height) SizeFor(int width, int height, float scale) =>
        (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>Draws <paramref name="scene"/> into the texture, made or remade to the size; call before BeginDrawing.</summary>
    public void Render(int width, int height, Color background, Action scene)
    {
        if (_texture.Id == 0 || _texture.Texture.Width != width || _texture.Texture.Height != height)
        {
            Release();
            _texture = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_texture);
        Raylib.ClearBackground(background);
        scene();
        Raylib.EndTextureMode();
    }

    /// <summary>Stretches the last picture over the window; call between BeginDrawing and EndDrawing.</summary>
    public void Paste(int windowWidth, int windowHeight)
    {
        var tex = _texture.Texture;
        // Render textures are stored bottom up.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, windowWidth, windowHeight),
            System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    /// <summary>Gives the texture back (the scale went back to 100 %).</summary>
    public void Release()
    {
        if (_texture.Id != 0) Raylib.UnloadRenderTexture(_texture);
        _texture = default;
    }

    public void Dispose() => Release();
}
