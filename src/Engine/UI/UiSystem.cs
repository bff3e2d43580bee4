using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.UI;

/// <summary>
/// Lays out every canvas, keeps the draw order, and turns pointer input into hover, press and
/// click on the topmost button.
/// </summary>
public sealed partial class UiSystem
{
    private readonly GameRuntime _runtime;
    private readonly List<Graphic> _drawList = [];
    private readonly List<Canvas> _canvases = [];
    private Button? _pressed;
    private Button? _hovered;
    private int _layoutFrame = -1;
    private Vector2 _layoutScreen;

    private readonly List<Canvas> _liveCanvases = [];
    private readonly List<ModalLayer> _modals = [];

    internal UiSystem(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Drops the cached layout: the frame's hooks may have moved or switched UI since the pointer pass.</summary>
    internal void Invalidate() => _layoutFrame = -1;

    internal void SetCanvasLive(Canvas canvas, bool live)
    {
        // Each canvas knows its slot, and the last one fills a freed slot: layout sorts them anyway.
        if (live && canvas.LiveSlot < 0)
        {
            canvas.LiveSlot = _liveCanvases.Count;
            _liveCanvases.Add(canvas);
        }
        else if (!live && canvas.LiveSlot >= 0)
        {
            var last = _liveCanvases[^1];
            _liveCanvases[canvas.LiveSlot] = last;
            last.LiveSlot = canvas.LiveSlot;
            _liveCanvases.RemoveAt(_liveCanvases.Count - 1);
            canvas.LiveSlot = -1;
        }
        _layoutFrame = -1;
    }

    internal void SetModalLive(ModalLayer modal, bool live)
    {
        _modals.Remove(modal);
        if (live) _modals.Add(modal);
    }

    /// <summary>The layer that has the keys: the one put up last, or null when none is up.</summary>
    public ModalLayer? TopModal => _modals.Count > 0 ? _modals[^1] : null;

    /// <summary>
    /// Runs before the frame's hooks: while a layer is up the game reads no keys for the whole
    /// frame, so the Esc that closes an ad is not also the pause screen's.
    /// </summary>
    internal void ProcessModalKeys()
    {
        var top = TopModal;
        _runtime.Input.HeldByModal = top is not null;
        if (top is not null) NavigateLayer(top);
    }

    private static void Press(Button? button)
    {
        if (button is { IsAlive: true, IsActiveAndEnabled: true, Interactable: true }) button.Click();
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.GameObject.Id < b.GameObject.Id;

    private float _textScale = 1f;

    /// <summary>
    /// The player's text size, 0.5 to 2 times the size each text asks for. A renderer draws a text
    /// larger only as far as it still fits its rectangle, and never smaller than asked for that.
    /// </summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    /// <summary>Window size in pixels; the host keeps it current.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Visible graphics back to front, from the last layout.</summary>
    public IReadOnlyList<Graphic> DrawList => _drawList;

    /// <summary>Canvases back to front, from the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The button the pointer last clicked, and in which frame; scripts check their clicks landed.</summary>
    public Button? LastClicked { get; private set; }

    public int LastClickFrame { get; private set; } = -1;

    public static float ScaleFor(Vector2 screen, Canvas canvas)
    {
        var w = Math.Max(1f, screen.X) / canvas.ReferenceResolution.X;
        var h = Math.Max(1f, screen.Y) / canvas.ReferenceResolution.Y;
        // Every canvas of a screen scales alike, so the game's layout and the ads' places agree.
        if (canvas.ScaleMode == CanvasScaleMode.Fit) return MathF.Min(w, h);
        var m = Math.Clamp(canvas.MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(w, 1 - m) * MathF.Pow(h, m);
    }

    /// <summary>Recomputes every rectangle and the draw order. Cheap to call more than once a frame.</summary>
    public void Layout(bool force = false)
    {
        if (!force && _layoutFrame == _runtime.Time.FrameCount && _layoutScreen == ScreenSize) return;
        _layoutFrame = _runtime.Time.FrameCount;
        _layoutScreen = ScreenSize;
        _drawList.Clear();
        _canvases.Clear();
        // Only live canvases are registered, so a town of thousands of objects costs nothing here.
        for (var i = 0; i < _liveCanvases.Count; i++)
        {
            var canvas = _liveCanvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            // A canvas inside another canvas is laid out as part of its parent tree.
            if (canvas.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is not null) continue;
            _canvases.Add(canvas);
        }
        // Stable by creation order, so canvases of equal order keep their places from frame to frame.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        foreach (var canvas in _canvases)
        {
            var f = ScaleFor(ScreenSize, canvas);
            canvas.ScaleFactor = f;
            var size = ScreenSize / f;
            var root = canvas.GetComponent<RectTransform>();
            var rootRect = new Rect(0, 0, size.X, size.Y);
            if (root is not null)
            {
                root.LocalRect = rootRect;
                root.MapOffset = Vector2.Zero;
                root.MapScale = Vector2.One;
                root.CanvasRect = rootRect;
                root.LayoutSize = rootRect.Size;
                root.ScreenRect = new Rect(0, 0, ScreenSize.X, ScreenSize.Y);
            }
            AddGraphics(canvas.GameObject);
            var children = canvas.Transform.Children;
            for (var i = 0; i < children.Count; i++)
                LayoutNode(children[i].GameObject, rootRect, Vector2.Zero, Vector2.One, f);
        }
    }

    private void LayoutNode(GameObject go, Rect parentRect, Vector2 parentOffset, Vector2 parentScale, float f)
    {
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        var rect = parentRect;
        var offset = parentOffset;
        var scale = parentScale;
        if (rt is not null)
        {
            var aMin = new Vector2(parentRect.X + rt.AnchorMin.X * parentRect.Width, parentRect.Y + rt.AnchorMin.Y * parentRect.Height);
            var aMax = new Vector2(parentRect.X + rt.AnchorMax.X * parentRect.Width, parentRect.Y + rt.AnchorMax.Y * parentRect.Height);
            var size = aMax - aMin + rt.SizeDelta;
            size = Vector2.Max(size, Vector2.Zero);
            var pivotPos = Vector2.Lerp(aMin, aMax, rt.Pivot) + rt.AnchoredPosition;
            rect = new Rect(pivotPos.X - rt.Pivot.X * size.X, pivotPos.Y - rt.Pivot.Y * size.Y, size.X, size.Y);
            var s = new Vector2(go.Transform.LocalScale.X, go.Transform.LocalScale.Y);
            if (go.GetComponent<Button>() is { IsHovered: true, Interactable: true } b && !b.IsPressed) s *= b.HoverScale;
            scale = parentScale * s;
            offset = parentOffset + pivotPos * parentScale * (Vector2.One - s);
            rt.LocalRect = rect;
            rt.MapOffset = offset;
            rt.MapScale = scale;
            rt.LayoutSize = size;
            var canvasRect = new Rect(offset.X + rect.X * scale.X, offset.Y + rect.Y * scale.Y, rect.Width * scale.X, rect.Height * scale.Y);
            rt.CanvasRect = canvasRect;
            rt.ScreenRect = new Rect(canvasRect.X * f, canvasRect.Y * f, canvasRect.Width * f, canvasRect.Height * f);
            rt.LayoutFrame = _layoutFrame;
            // Scaled flat is how views hide: a collapsed rectangle would still draw its texts
            // (wrapped a letter a line) and take clicks on its one point, so none of it is listed.
            if (scale.X == 0f || scale.Y == 0f) return;
        }
        AddGraphics(go);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            LayoutNode(children[i].GameObject, rect, offset, scale, f);
    }

    private void AddGraphics(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Graphic { Enabled: true, IsDestroyed: false } g) _drawList.Add(g);
            else if (c is Button { IsDestroyed: false } b) b.ApplyLook();
        }
    }

    /// <summary>The topmost graphic taking hits at a screen point, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        Layout();
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var g = _drawList[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            var rt = g.RectTransform;
            if (rt is not null && rt.ScreenRect.Contains(screenPoint)) return g;
        }
        return null;
    }

    /// <summary>The button that a click at this point would reach: the hit graphic's own or its parent's.</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        var hit = HitTest(screenPoint);
        if (hit is null) return null;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b is { IsAlive: true, Enabled: true }) return b;
        }
        return null;
    }

    /// <summary>An active UI object by name, for scripts and tests.</summary>
    public GameObject? FindUiObject(string name)
    {
        Layout();
        foreach (var g in _drawList)
            if (g.IsAlive && g.GameObject.Name == name) return g.GameObject;
        foreach (var go in _runtime.Objects)
            if (go.IsAlive && go.ActiveInHierarchy && go.Name == name && go.GetComponent<RectTransform>() is not null) return go;
        return null;
    }

    internal void ProcessPointer()
    {
        Layout(force: true);
        var input = _runtime.Input;
        var pos = input.MousePosition;
        var over = ButtonAt(pos);

        if (over != _hovered)
        {
            if (_hovered is { IsAlive: true })
            {
                _hovered.IsHovered = false;
                _hovered.ApplyLook();
            }
            _hovered = over;
            if (over is not null) over.IsHovered = true;
        }

        if (input.PointerPressedThisFrame)
        {
            _pressed = over is { Interactable: true } ? over : null;
            if (_pressed is not null) _pressed.IsPressed = true;
        }

        if (input.PointerReleasedThisFrame && _pressed is not null)
        {
            var target = _pressed;
            target.IsPressed = false;
            target.ApplyLook();
            _pressed = null;
            if (target == over && target.IsActiveAndEnabled && target.Interactable)
            {
                LastClicked = target;
                LastClickFrame = _runtime.Time.FrameCount;
                target.OnClick.Invoke(_runtime, target.Name);
            }
        }

        if (_hovered is { IsAlive: true }) _hovered.ApplyLook();
        if (_pressed is { IsAlive: true }) _pressed.ApplyLook();
    }
}
