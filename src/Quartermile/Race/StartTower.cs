using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Race;

/// <summary>
/// The start tower's lamps: each lamp lights on the start sequence's timetable (stage lamps, three ambers
/// with the countdown, the green at the release) and is dark before and, for the ambers, after.
/// </summary>
public sealed class StartTower : Script
{
    /// <summary>The race whose start clock the lamps follow.</summary>
    public startingscript? race;

    /// <summary>Lamp materials, one per lamp of <see cref="StartLights.Lamp"/>, for each lane's column in turn.</summary>
    public Material?[] lamps = [];

    /// <summary>Lit colours by lamp.</summary>
    public static readonly Color[] LitColours =
    [
        new(0.55f, 0.8f, 1f), new(0.55f, 0.8f, 1f),
        new(1f, 0.68f, 0.1f), new(1f, 0.68f, 0.1f), new(1f, 0.68f, 0.1f),
        new(0.2f, 1f, 0.35f),
    ];

    /// <summary>How bright a dark lamp still shows (its glass).</summary>
    public const float DarkShare = 0.12f;

    private int _shownMask = -1;

    /// <summary>Which lamps are lit <paramref name="t"/> seconds into the sequence, one bit per lamp.</summary>
    public static int LitMask(float t)
    {
        int mask = 0;
        for (int i = 0; i < StartLights.LampCount; i++)
            if (StartLights.Lit((StartLights.Lamp)i, t)) mask |= 1 << i;
        return mask;
    }

    protected override void LateUpdate()
    {
        if (race is null) return;
        int mask = LitMask(race.StartClock);
        if (mask == _shownMask) return;
        _shownMask = mask;
        for (int i = 0; i < lamps.Length; i++)
        {
            var m = lamps[i];
            if (m is null) continue;
            int lamp = i % StartLights.LampCount;
            var lit = LitColours[lamp];
            m.color = (mask & (1 << lamp)) != 0 ? lit : new Color(lit.r * DarkShare, lit.g * DarkShare, lit.b * DarkShare, 1f);
        }
    }
}
