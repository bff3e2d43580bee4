using TransitDrive.Engine.Core;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// One game mode's level data, each array indexed by the level index. The mode objects start
/// inactive and only the chosen one is activated, so the last one created is the chosen mode.
/// </summary>
public sealed class GameModeParameters : Behaviour
{
    #pragma warning disable IDE1006 // the design's names
    public static GameModeParameters? instance;

    /// <summary>Time limit of each level in whole seconds.</summary>
    public int[] playTime = [];

    public string[] objectiveString = [];

    /// <summary>How the level's stops and bay work, shown under the objective; empty for none.</summary>
    public string[] ObjectiveHint = [];

    /// <summary>Each level's name, shown under the objective card's title.</summary>
    public string[] LevelName = [];

    /// <summary>Start pose (world position and rotation) of each level's vehicle.</summary>
    public Transform[] _carPos = [];

    /// <summary>Route objects, activated at level start; a level may have none (a null entry).</summary>
    public GameObject[] paths = [];

    /// <summary>Destination objects: activated at level start, and the arrow's first target.</summary>
    public GameObject[] destinations = [];

    /// <summary>The vehicle object driven in each level.</summary>
    public GameObject[] vehicles = [];
    #pragma warning restore IDE1006

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Why level <paramref name="level"/> cannot start from this data, or null when it can.</summary>
    public string? MissingDataFor(int level)
    {
        if (level < 0) return "a negative level index";
        if (level >= playTime.Length) return "no playTime entry";
        if (level >= _carPos.Length || _carPos[level] is null) return "no _carPos entry";
        if (level >= vehicles.Length || vehicles[level] is null) return "no vehicles entry";
        if (level >= destinations.Length || destinations[level] is null) return "no destinations entry";
        return null;
    }
}
