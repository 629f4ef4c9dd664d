using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;

namespace Quartermile.Vehicle;

/// <summary>The shared ground-material table the wheels look their grip up in; entry 0 is the default ground.</summary>
public sealed class Zeph_GroundMaterials
{
    /// <summary>Resource path the table is registered at.</summary>
    public const string ResourcePath = "ZephAssets/Zeph_GroundMaterials";

    public GroundMaterialFrictions[] frictions = [new GroundMaterialFrictions()];
    public bool useTerrainSplatMapForGroundFrictions;
    public PhysicMaterial? terrainPhysicMaterial;
    /// <summary>For each terrain texture layer, the entry of <see cref="frictions"/> to use.</summary>
    public int[] terrainSplatMapIndex = [];

    /// <summary>The table of the running engine, loaded from the resources on first use.</summary>
    public static Zeph_GroundMaterials Instance
    {
        get
        {
            var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("no engine on this thread");
            return runtime.Services.Find<Zeph_GroundMaterials>() ?? runtime.Services.Register(Load());
        }
    }

    private static Zeph_GroundMaterials Load()
    {
        var table = Resources.Load<Zeph_GroundMaterials>(ResourcePath);
        if (table is not null) return table;
        Debug.LogWarning($"Ground materials not found at \"{ResourcePath}\"; every ground grips alike");
        return new Zeph_GroundMaterials();
    }
}
