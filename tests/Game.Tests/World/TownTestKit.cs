using TransitDrive.Engine.Core;
using TransitDrive.Game.World;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.World;

/// <summary>A headless runtime with the town built and one frame run, so every collider is placed.</summary>
public sealed class BuiltTown : IDisposable
{
    public BuiltTown()
    {
        Test = new TestRuntime();
        Town = TownBuilder.Build(Runtime);
        Test.Step();
    }

    public TestRuntime Test { get; }
    public GameRuntime Runtime => Test.Runtime;
    public Town Town { get; }
    public TownLayout Layout => Town.Layout;

    public void Dispose() => Test.Dispose();
}
