using TransitDrive.Engine.Core;
using TransitDrive.Game.Content;

namespace TransitDrive.Game.LevelPlay.Ghosts;

/// <summary>A level's recorder of this run, and the ghost of the best run on record (when there is one).</summary>
public sealed class LevelGhost
{
    public required GhostRecorder Recorder { get; init; }

    /// <summary>Null when the level has no best run yet.</summary>
    public GhostCar? Car { get; init; }

    /// <summary>Made last in the scene, so nothing built before it finds it or is ordered after it.</summary>
    public static LevelGhost Build(GameRuntime rt, LevelData data, GamePlayManager manager, GameObject vehicle, GameObject? trailer)
    {
        var recorder = rt.CreateObject("Ghost recorder").AddComponent<GhostRecorder>(r =>
        {
            r.Vehicle = vehicle.Transform;
            r.Trailer = trailer?.Transform;
            r.Manager = manager;
            r.Level = data.Number;
            r.Kind = data.Vehicle.Kind;
            r.LoadVariant = data.Vehicle.LoadVariant;
        });
        if (GhostLibrary.For(rt).Best(rt, data.Number) is not { } best) return new LevelGhost { Recorder = recorder };
        var model = GhostModel.Build(rt, best.Kind);
        var car = recorder.GameObject.AddComponent<GhostCar>(c =>
        {
            c.Run = best;
            c.Clock = recorder;
            c.PlayerVehicle = vehicle;
            c.Body = model.Body;
            c.TrailerBody = model.Trailer;
        });
        return new LevelGhost { Recorder = recorder, Car = car };
    }
}
