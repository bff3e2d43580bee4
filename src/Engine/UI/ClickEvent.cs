using TransitDrive.Engine.Core;
using TransitDrive.Engine.Logging;

namespace TransitDrive.Engine.UI;

/// <summary>Handlers called in order when a button is clicked; one failing does not stop the rest.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _handlers = [];

    public int Count => _handlers.Count;
    public void AddListener(Action handler) => _handlers.Add(handler);
    public void RemoveListener(Action handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();

    // A copy, since a handler may add or remove handlers.
    internal void Invoke(GameRuntime runtime, string source) =>
        runtime.Log.RaiseEach(_handlers.ToArray(), static h => h(), _ => $"Exception in a click handler of '{source}'");
}
