namespace TransitDrive.Engine.Core;

/// <summary>Something a coroutine can yield to wait on. The same instance may be yielded again.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the coroutine yields this; returns the state the wait needs (a deadline).</summary>
    internal virtual double Begin(GameTime time) => 0;

    internal abstract bool IsDone(GameTime time, double state);
}
