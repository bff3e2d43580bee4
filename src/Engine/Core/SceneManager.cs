using TransitDrive.Engine.Logging;

namespace TransitDrive.Engine.Core;

/// <summary>
/// Scenes are registered builders. Loading happens at the end of the frame: every object not kept is
/// destroyed and the new scene's builder runs.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime _runtime;
    private readonly List<(string Name, Action<GameRuntime> Build)> _scenes = [];
    private string? _pending;

    internal SceneManager(GameRuntime runtime) => _runtime = runtime;

    public string ActiveSceneName { get; private set; } = "";
    public int ActiveSceneIndex => IndexOf(ActiveSceneName);
    public IEnumerable<string> SceneNames => _scenes.Select(s => s.Name);
    public bool IsLoadPending => _pending is not null;

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<GameRuntime> build)
    {
        var i = IndexOf(name);
        if (i >= 0) _scenes[i] = (name, build);
        else _scenes.Add((name, build));
    }

    public bool Exists(string name) => IndexOf(name) >= 0;

    /// <summary>Asks for a scene to replace the current one at the end of this frame.</summary>
    public void Load(string name)
    {
        if (IndexOf(name) < 0)
        {
            _runtime.Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            return;
        }
        _pending = name;
    }

    public void Load(int index)
    {
        if (index < 0 || index >= _scenes.Count)
        {
            _runtime.Log.Error($"Scene with index {index} couldn't be loaded because it has not been registered");
            return;
        }
        _pending = _scenes[index].Name;
    }

    /// <summary>Loads now, outside the frame; for start-up and tests.</summary>
    public void LoadImmediately(string name)
    {
        if (IndexOf(name) < 0)
        {
            _runtime.Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            return;
        }
        _pending = null;
        DoLoad(name);
    }

    internal void ProcessPending()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        DoLoad(name);
    }

    private void DoLoad(string name)
    {
        _runtime.UnloadSceneObjects();
        ActiveSceneName = name;
        _runtime.BeginSceneGeneration();
        _runtime.Time.LevelLoadTime = _runtime.Time.Time;
        try
        {
            _scenes[IndexOf(name)].Build(_runtime);
        }
        catch (Exception ex)
        {
            _runtime.Log.Error($"Exception while building scene '{name}'", ex);
        }
        _runtime.Log.Info($"Scene '{name}' loaded");
        _runtime.Log.Raise(SceneLoaded, h => h(name), static _ => "Exception in a scene-loaded handler");
    }

    private int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);
}
