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
}
