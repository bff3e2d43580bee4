/*
 * Holds the coroutine until a check finds the condition false.
 */
namespace TransitDrive.Engine.Core;

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool IsDone(GameTime time, double state) => !condition();
}
