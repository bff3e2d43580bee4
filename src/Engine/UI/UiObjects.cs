using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.UI;

public static class UiObjects
{
    /// <summary>Creates a UI object under <paramref name="parent"/> and places its rectangle.</summary>
    public static GameObject CreateUiObject(this GameRuntime runtime, string name, GameObject parent, Action<RectTransform> layout,
        bool active = true)
    {
        var go = runtime.CreateObject(name, parent, active);
        layout(go.AddComponent<RectTransform>());
        return go;
    }

    /// <summary>Creates a root canvas, drawn over the canvases of lower <paramref name="sortingOrder"/>.</summary>
    public static GameObject CreateCanvas(this GameRuntime runtime, string name, int sortingOrder = 0)
    {
        var go = runtime.CreateObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        return go;
    }

    /// <summary>
    /// Creates a button under <paramref name="parent"/>: its face is an image on the node itself, its
    /// label a text child named <paramref name="labelName"/>, across the whole face unless
    /// <paramref name="labelLayout"/> insets it. The label takes no hits, so clicks on it press the button.
    /// </summary>
    public static Button CreateLabelledButton(this GameRuntime runtime, string name, GameObject parent, Action<RectTransform> layout,
        Action<Image> face, Action<Text> label, Action<RectTransform>? labelLayout = null, string labelName = "Label",
        Action<Button>? setup = null)
    {
        var go = runtime.CreateUiObject(name, parent, layout);
        go.AddComponent<Image>(face);
        var button = setup is null ? go.AddComponent<Button>() : go.AddComponent<Button>(setup);
        runtime.CreateUiObject(labelName, go, labelLayout ?? (r => r.Stretch())).AddComponent<Text>(label);
        return button;
    }
}
