using System.Numerics;
using Quartermile.Content.Cars;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Rendering;

namespace Quartermile.Tests.Content.Cars;

public sealed class CarMeshesTests
{
    public static TheoryData<string> Models()
    {
        var data = new TheoryData<string>();
        foreach (var p in CarProfile.PlayerCars) data.Add(p.Name);
        foreach (var p in CarProfile.OpponentCars) data.Add(p.Name);
        return data;
    }

    private static CarProfile Find(string name) =>
        CarProfile.PlayerCars.Concat(CarProfile.OpponentCars).Single(p => p.Name == name);

    [Theory]
    [MemberData(nameof(Models))]
    public void Decal_band_and_glass_cover_both_sides_and_stand_off_the_body(string name)
    {
        var p = Find(name);
        var loft = CarMeshes.Loft(p);
        var body = CarMeshes.Body(loft);
        foreach (var band in new[] { CarMeshes.DecalBand(loft), CarMeshes.GlassBand(loft) })
        {
            Assert.True(band.triangles.Length >= 3 * 60, $"{band.name}: {band.triangles.Length / 3} triangles");
            Assert.Contains(band.vertices, v => v.X > 0.3f);
            Assert.Contains(band.vertices, v => v.X < -0.3f);
            Assert.All(band.uv, uv => Assert.InRange(uv.X, -0.01f, 1.01f));
            // Every band vertex lies just outside the skin: further from the body's axis than the body vertex nearest to it.
            var nearest = band.vertices.Select(v => body.vertices.MinBy(b => Vector3.DistanceSquared(b, v))).ToArray();
            for (int i = 0; i < band.vertices.Length; i++)
                Assert.InRange(Vector3.Distance(band.vertices[i], nearest[i]), 0.003f, 0.012f);
        }
        var decal = CarMeshes.DecalBand(loft);
        Assert.All(decal.uv, uv => Assert.InRange(uv.Y, -0.01f, 1.2f));
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Each_wheel_sits_in_its_arch_clear_of_the_body(string name)
    {
        var p = Find(name);
        var loft = CarMeshes.Loft(p);
        foreach (float axle in CarMeshes.AxleZ(p))
        {
            int station = Enumerable.Range(0, CarMeshes.Stations).MinBy(i => MathF.Abs(loft.Z[i] - axle));
            float tyreTop = 2f * p.WheelRadius;
            // The sill over the axle: above the tyre, yet close enough that the arch frames the wheel.
            float lip = loft.At(station, 3).Y;
            Assert.InRange(lip - tyreTop, 0.01f, 0.12f);
            // The flank reaches down past the wheel's centre just ahead of and behind the arch.
            float outside = p.WheelRadius + 0.06f + 0.12f;
            foreach (float dz in new[] { -outside, outside })
            {
                int beside = Enumerable.Range(0, CarMeshes.Stations).MinBy(i => MathF.Abs(loft.Z[i] - (axle + dz)));
                if (beside == 0 || beside == CarMeshes.Stations - 1) continue;
                Assert.True(loft.At(beside, 3).Y < p.WheelRadius + 0.02f, $"{name}: the body at z {loft.Z[beside]:0.00} ends at {loft.At(beside, 3).Y:0.00} m");
            }
        }
    }

    [Fact]
    public void Every_model_stays_in_the_low_thousands_of_triangles_and_draws_its_lamps_and_rims()
    {
        using var h = new SceneHarness();
        var materials = new CarMaterials();
        foreach (var p in CarProfile.PlayerCars.Concat(CarProfile.OpponentCars))
        {
            var root = GameObject.CreateTemplate(p.Name);
            var parts = CarFactory.Build(root, p, materials, materials.bodycolor[0], p.RimNumber, p.DecalNumber);
            var filters = root.GetComponentsInChildren<MeshFilter>(true);
            // Shared meshes (tyres, rims) count once per wheel: that is what is drawn.
            int triangles = filters.Sum(f => f.sharedMesh!.triangles.Length / 3);
            Assert.InRange(triangles, 2000, 6000);
            // Each pair of lamps is one mesh of two boxes (one draw), and no two fixed pieces of the body draw with one material apart.
            var lamps = filters.Single(f => f.name == "Head Light").sharedMesh!;
            Assert.Equal(24, lamps.triangles.Length / 3);
            Assert.True(lamps.bounds.size.X > p.Width * 0.6f, $"{p.Name}: the head lights span {lamps.bounds.size.X:0.00} m");
            Assert.InRange(filters.Single(f => f.name == "Tail Light").sharedMesh!.triangles.Length / 3, 24, 36);
            var chassis = parts.Chassis.transform;
            var pieces = filters.Where(f => f.transform.parent == chassis && f.sharedMesh!.triangles.Length / 3 <= 60).Select(f => f.GetComponent<MeshRenderer>()!.sharedMaterial).ToArray();
            Assert.Equal(pieces.Length, pieces.Distinct().Count());
            Assert.Equal(4, parts.RimRenderers.Count(r => r.sharedMaterial!.mainTexture is not null && r.sharedMaterial.GetTexture("_BumpMap") is not null));
        }
    }
}
