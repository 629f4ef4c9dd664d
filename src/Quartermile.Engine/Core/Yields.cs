namespace Quartermile.Engine.Core;

/// <summary>Yielded by a routine: resume after this many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>The wait in scaled seconds.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume in the next physics step, after FixedUpdate.</summary>
public sealed class WaitForFixedUpdate;

/// <summary>Yielded by a routine: resume at the end of this frame.</summary>
public sealed class WaitForEndOfFrame;
