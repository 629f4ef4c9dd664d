using System.Collections;

namespace Quartermile.Engine.Core;

/// <summary>A running routine: an iterator resumed by the engine according to what it yields.</summary>
public sealed class Coroutine
{
    internal readonly Script Owner;
    internal readonly IEnumerator Iterator;
    internal readonly string? Name;
    internal RoutineWait Wait;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal Coroutine? WaitingOn;

    internal Coroutine(Script owner, IEnumerator iterator, string? name)
    {
        Owner = owner;
        Iterator = iterator;
        Name = name;
    }

    /// <summary>True once the routine has finished or been stopped.</summary>
    public bool IsDone { get; internal set; }
}

internal enum RoutineWait
{
    NextFrame,
    Seconds,
    FixedUpdate,
    EndOfFrame,
    Routine,
}
