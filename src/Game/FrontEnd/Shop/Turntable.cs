using TransitDrive.Engine.Core;

namespace TransitDrive.Game.FrontEnd.Shop;

/// <summary>Turns a model slowly about its up axis, on real time so a paused clock still shows it turning.</summary>
public sealed class Turntable : Behaviour
{
    public float DegreesPerSecond = 22f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Y = MathUtil.Normalize360(e.Y + DegreesPerSecond * Runtime.Time.UnscaledDeltaTime) };
    }
}
