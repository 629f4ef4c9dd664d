using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;

namespace Quartermile.Vehicle;

/// <summary>Grip, damping, slip threshold, particles and skid sound of one kind of ground.</summary>
public sealed class GroundMaterialFrictions
{
    public PhysicMaterial? groundMaterial;
    public float forwardStiffness = 1f;
    public float sidewaysStiffness = 1f;
    /// <summary>Slip above which the ground's particles show.</summary>
    public float slip = 0.25f;
    /// <summary>Wheel damping rate on this ground.</summary>
    public float damp = 1f;
    public GameObject? groundParticles;
    public AudioClip? groundSound;
}
