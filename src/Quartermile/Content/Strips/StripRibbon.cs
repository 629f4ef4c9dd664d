using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using static Quartermile.Content.Strips.StripLayout;

namespace Quartermile.Content.Strips;

/// <summary>
/// Ribbon boards: a strip of lamp-lit letters along the foot of each roofed stand, facing the strip. The message
/// repeats along the board; scrolling the material's texture offset runs it (the race scene does).
/// </summary>
public static class StripRibbon
{
    /// <summary>What the boards say (invented marks only).</summary>
    public const string Message = "QUARTERMILE  -  VELTRA OIL  -  KORVAN TYRES  -  ONE STRIP. ONE RIVAL.  -  ";

    /// <summary>Height of the board, metres, and the height of its lower edge.</summary>
    public const float Height = 0.42f, Bottom = 0.08f;

    /// <summary>The message in amber on a dark board.</summary>
    public static Texture2D Sheet() =>
        BoardFont.Render(Message, new Color32(255, 176, 40, 255), new Color32(14, 12, 10, 255), scale: 3);

    /// <summary>One board along the front of the first step of every roofed stand.</summary>
    public static Mesh Build(string name)
    {
        float repeat = Height * BoardFont.Aspect(Message);
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        foreach (var stand in StripCrowd.Stands())
        {
            if (!stand.Roof) continue;
            // Just proud of the first step's face on the strip side.
            float x = stand.X(0) - stand.Side * 0.62f;
            float near = stand.Side < 0 ? stand.Z0 : stand.Z1, far = stand.Side < 0 ? stand.Z1 : stand.Z0;
            float u = (stand.Z1 - stand.Z0) / repeat;
            int i = vertices.Count;
            vertices.Add(new Vector3(x, Bottom, near)); vertices.Add(new Vector3(x, Bottom + Height, near));
            vertices.Add(new Vector3(x, Bottom + Height, far)); vertices.Add(new Vector3(x, Bottom, far));
            uv.Add(new Vector2(0f, 0f)); uv.Add(new Vector2(0f, 1f)); uv.Add(new Vector2(u, 1f)); uv.Add(new Vector2(u, 0f));
            for (int k = 0; k < 4; k++) normals.Add(new Vector3(-stand.Side, 0f, 0f));
            tris.Add(i); tris.Add(i + 1); tris.Add(i + 2);
            tris.Add(i); tris.Add(i + 2); tris.Add(i + 3);
        }
        var mesh = new Mesh { name = name, vertices = vertices.ToArray(), normals = normals.ToArray(), uv = uv.ToArray(), triangles = tris.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
