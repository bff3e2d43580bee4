using System.Collections;

namespace TransitDrive.Engine.Core;

/// <summary>A running coroutine. Yield it from another coroutine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal Stack<IEnumerator> Stack { get; } = new();
    internal YieldInstruction? Wait { get; set; }
    internal double WaitState { get; set; }
    internal Coroutine? WaitingFor { get; set; }
    internal int ResumeFrame { get; set; }
}
