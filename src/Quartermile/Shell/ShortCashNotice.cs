using Quartermile.Engine.Core;

namespace Quartermile.Shell;

/// <summary>Marks a not-enough-cash pop-up: while one is open, a buy button's sound is the refusal.</summary>
public sealed class ShortCashNotice : Script
{
}
