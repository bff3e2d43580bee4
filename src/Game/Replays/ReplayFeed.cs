using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Vehicles;

namespace TransitDrive.Game.Replays;

/// <summary>
/// In a replay's own runtime: hands the vehicle its recorded input at each fixed step, does the
/// recorded start, recoveries and continues in their frames (made before the scene, so its
/// <c>Update</c> comes first, where a click would have been), and notes the end as the recorder did.
/// </summary>
public sealed class ReplayFeed : Behaviour
{
    public Recording Recording { get; set; } = new();
    public GamePlayLevel? Level { get; private set; }
    public AutopilotResult? Result { get; private set; }

    /// <summary>The frame the end screen came up in, or -1.</summary>
    public int ResultFrame { get; private set; } = -1;

    /// <summary>Frames ended so far.</summary>
    public int Frame { get; private set; }

    private int _input;
    private int _event;
    private Action? _frameEnded;

    protected override void Awake()
    {
        _frameEnded = OnFrameEnded;
        Runtime.FrameEnded += _frameEnded;
    }

    protected override void OnDestroy()
    {
        if (_frameEnded is not null) Runtime.FrameEnded -= _frameEnded;
    }

    internal void Attach(GamePlayLevel level)
    {
        Level = level;
        // Past the recorded steps (a file cut short) the driver stands on the brake.
        level.Controller.StepInput = _ => _input < Recording.Inputs.Count ? Recording.Inputs[_input++] : new DriverInput { Brake = 1f };
    }

    protected override void Update()
    {
        var events = Recording.Events;
        while (_event < events.Count && events[_event].Frame <= Frame) Do(events[_event++].Kind);
    }

    private void Do(ReplayEventKind kind)
    {
        var level = Level;
        if (level is null) return;
        switch (kind)
        {
            case ReplayEventKind.Start:
                var ok = level.Screens.Canvas.Transform.FindDescendant(GamePlayScreens.OkButton)?.GameObject.GetComponent<Button>();
                if (ok is null || !ok.Click()) Runtime.Log.Error("Replay: the objective screen's OK could not be pressed");
                break;
            case ReplayEventKind.Recover:
                level.Recovery.Recover();
                break;
            case ReplayEventKind.Continue:
                GamePlayUIManager.instance?.CountinueFunc();
                break;
        }
    }

    private void OnFrameEnded()
    {
        if (Result is null && Level is not null && LevelResult.Read(Runtime) is { } result)
        {
            Result = result;
            ResultFrame = Frame;
        }
        Frame++;
    }
}
