using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Race;

/// <summary>
/// Puts the race's own opponent materials (the ones the dressing script paints) on the opponent car,
/// whatever model was spawned: body, decal and rim renderers are found by their material's name prefix.
/// Runs once, after the opponent has been spawned.
/// </summary>
public sealed class RaceLivery : Script
{
    public Material? body;
    public Material? decal;
    public Material? rims;

    private bool _done;

    protected override void Update()
    {
        if (_done) return;
        var opponent = GameObject.FindWithTag("Opponent");
        var spawn = GetComponent<opponentspawn>();
        if (opponent is null || (spawn is not null && spawn.Spawned is { } s && opponent != s)) return;
        _done = true;
        foreach (var r in opponent.GetComponentsInChildren<MeshRenderer>(true))
        {
            string n = r.sharedMaterial?.name ?? "";
            if (n.StartsWith("Opponent Body", StringComparison.Ordinal) && body is not null) r.sharedMaterial = body;
            else if (n.StartsWith("Decal", StringComparison.Ordinal) && decal is not null) r.sharedMaterial = decal;
            else if (n.StartsWith("Rim", StringComparison.Ordinal) && rims is not null) r.sharedMaterial = rims;
        }
    }
}
