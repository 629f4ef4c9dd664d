using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Garage;

#pragma warning disable CS8981 // the scene binds the class by its lower-case name

/// <summary>Puts the decal of the older showroom's car on the decal material and steps through the decal textures (shown only, never stored).</summary>
public sealed class decalstexture : Script
{
    /// <summary>The decal material of the car model.</summary>
    public Material? decals;
    /// <summary>Decal textures, by decal number.</summary>
    public Texture2D[] decalstextures = [];
    /// <summary>The older showroom.</summary>
    public CarSpawner? car;
    /// <summary>Decal number on show.</summary>
    public int decalsindex;

    /// <inheritdoc />
    protected override void Start()
    {
        if (car is not null && car.selectedCarIndex >= 0 && car.selectedCarIndex < car._decals.Length)
            decalsindex = car._decals[car.selectedCarIndex];
        Apply();
    }

    /// <inheritdoc />
    protected override void Update() => Apply();

    /// <summary>Next decal; none after the last.</summary>
    public void next()
    {
        if (decalsindex < decalstextures.Length - 1) decalsindex++;
    }

    /// <summary>Previous decal; none before the first.</summary>
    public void prev()
    {
        if (decalsindex > 0) decalsindex--;
    }

    private void Apply()
    {
        if (decals is not null && decalsindex >= 0 && decalsindex < decalstextures.Length) decals.mainTexture = decalstextures[decalsindex];
    }
}
