using Quartermile.Engine.Core;

namespace Quartermile.Race;

/// <summary>Keeps a fixed trackside camera pointed at the player's car (the finish camera).</summary>
public sealed class FinishCameraAim : Script
{
    /// <summary>Height above the car's origin to aim at, metres.</summary>
    public float aimHeight = 0.6f;

    protected override void LateUpdate()
    {
        var player = GameObject.FindWithTag("Player");
        if (player is null) return;
        var target = player.transform.position + new System.Numerics.Vector3(0, aimHeight, 0);
        transform.LookAt(target);
    }
}
