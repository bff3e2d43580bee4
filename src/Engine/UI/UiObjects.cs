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
}
