using Quartermile.Content.Strips;

namespace Quartermile.Tests.Race;

public sealed class StripContentTests
{
    public static TheoryData<string> Looks => new() { "day", "dusk", "night" };

    private static StripLook Look(string name) => name switch { "day" => StripLook.Day, "dusk" => StripLook.Dusk, _ => StripLook.Night };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_mesh_fits_16_bit_indices_and_the_strip_is_deterministic(string name)
    {
        var a = StripContent.Create(Look(name));
        var b = StripContent.Create(Look(name));
        var pairs = new[] { (a.Sky, b.Sky), (a.Terrain, b.Terrain), (a.Road, b.Road), (a.Markings, b.Markings) }
            .Concat(a.Structures.Zip(b.Structures)).Concat(a.StructureShadows.Zip(b.StructureShadows)).Concat(a.Glow.Zip(b.Glow));
        Assert.Equal(a.Structures.Length, b.Structures.Length);
        foreach (var (x, y) in pairs)
        {
            Assert.True(x.vertexCount is >= 4 and <= 65535, $"{x.name}: {x.vertexCount} vertices");
            Assert.Equal(x.vertices, y.vertices);
        }
        Assert.Equal(StripLayout.Boards.Length, a.BoardTextures.Length);
        Assert.True(StripLayout.FinishLineZ < StripLayout.FinishZ);
        Assert.Equal(402.336f, StripLayout.FinishZ - StripLayout.StartZ, 3);
    }
}
