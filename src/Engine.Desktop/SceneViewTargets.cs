using Raylib_cs;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// One render texture per shown <see cref="SceneView"/>, sized to its rectangle in render pixels
/// and drawn before the frame so the UI pass only pastes it. A view not shown in a frame gives its
/// texture back.
/// </summary>
public sealed class SceneViewTargets : IDisposable
{
    private sealed class Target
    {
        public RenderTexture2D Texture;
        public bool Drawn;
    }

    private readonly Dictionary<SceneView, Target> _targets = [];
    private readonly List<SceneView> _gone = [];

    /// <summary>Renders each active view's camera; call after layout and before BeginDrawing.</summary>
    public void Render(UiSystem ui, Renderer3D renderer, RenderSettings settings, long frame)
    {
        foreach (var t in _targets.Values) t.Drawn = false;
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not SceneView { IsActiveAndEnabled: true } view) continue;
            if (view.Camera is not { IsActiveAndEnabled: true } cam || view.RectTransform is not { } rt) continue;
            var size = view.RenderSize;
            var w = (int)MathF.Round(size.X > 0f ? MathF.Min(size.X, rt.ScreenRect.Width) : rt.ScreenRect.Width);
            var h = (int)MathF.Round(size.Y > 0f ? MathF.Min(size.Y, rt.ScreenRect.Height) : rt.ScreenRect.Height);
            if (w < 1 || h < 1) continue;
            if (!_targets.TryGetValue(view, out var target))
            {
                target = new Target();
                _targets[view] = target;
            }
            var fits = target.Texture.Id != 0 && target.Texture.Texture.Width == w && target.Texture.Texture.Height == h;
            // Between its frames a slow view keeps the picture it has.
            target.Drawn = true;
            if (!view.DueAt(frame, fits)) continue;
            if (!fits)
            {
                if (target.Texture.Id != 0) Raylib.UnloadRenderTexture(target.Texture);
                target.Texture = Raylib.LoadRenderTexture(w, h);
            }
            Raylib.BeginTextureMode(target.Texture);
            Raylib.ClearBackground(Renderer3D.ToRaylib(cam.BackgroundColor));
            renderer.DrawView(cam, settings);
            Raylib.EndTextureMode();
            view.NoteRendered();
        }
        _gone.Clear();
        foreach (var (view, t) in _targets)
            if (!t.Drawn) _gone.Add(view);
        foreach (var view in _gone)
        {
            Raylib.UnloadRenderTexture(_targets[view].Texture);
            _targets.Remove(view);
        }
    }

    /// <summary>The picture rendered for <paramref name="view"/> this frame, if any.</summary>
    public bool TryGet(SceneView view, out Raylib_cs.Texture2D texture)
    {
        if (_targets.TryGetValue(view, out var t) && t.Drawn)
        {
            texture = t.Texture.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    /// <summary>The pixels of <paramref name="view"/>'s picture; zero when it has none.</summary>
    public (int Width, int Height) SizeOf(SceneView view) =>
        _targets.TryGetValue(view, out var t) && t.Texture.Id != 0 ? (t.Texture.Texture.Width, t.Texture.Texture.Height) : (0, 0);

    public void Dispose()
    {
        foreach (var t in _targets.Values)
            if (t.Texture.Id != 0) Raylib.UnloadRenderTexture(t.Texture);
        _targets.Clear();
    }
}
