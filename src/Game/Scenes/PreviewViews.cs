using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Game.Scenes;

/// <summary>Moves the preview camera between its views; thins the fog for views from high up.</summary>
public sealed class PreviewViews : Behaviour
{
    public IReadOnlyList<PreviewView> Views { get; set; } = [];
    public float StreetFog { get; set; }
    public int Current { get; private set; } = -1;

    protected override void Start() => Show(0);

    public void Show(int index)
    {
        if (Views.Count == 0) return;
        Current = ((index % Views.Count) + Views.Count) % Views.Count;
        var v = Views[Current];
        Transform.Position = v.Eye;
        Transform.LookAt(v.Target);
        // Seen from far above the town would vanish in the street-level haze.
        Runtime.Rendering.FogDensity = v.Overview ? StreetFog * 0.35f : StreetFog;
        // A near plane further out keeps depth precision for the flat layers of a far-off town.
        if (GetComponent<Camera>() is { } camera) camera.NearClip = v.Overview ? 2f : 0.3f;
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.Space)) Show(Current + 1);
        for (var i = 1; i <= 9; i++)
            if (input.GetKeyDown(Key.Alpha0 + i)) Show(i - 1);
        if (input.GetKeyDown(Key.N))
        {
            TownPreviewScene.ShowLevel(Runtime, TownPreviewScene.Level(Runtime) % 15 + 1);
            Runtime.Scenes.Load(TownPreviewScene.Name);
        }
    }
}
