namespace Quartermile.Vehicle;

/// <summary>The execution orders of the scripts that read what another writes in the same frame (default 0: the cars).</summary>
public static class ExecutionOrders
{
    /// <summary>On-screen pedals: their values move with the input first.</summary>
    public const int Pedals = -200;

    /// <summary>Scripts that copy the pedals into the cars.</summary>
    public const int PedalCopy = -100;
}
