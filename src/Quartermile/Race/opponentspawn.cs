using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Vehicle;

namespace Quartermile.Race;

#pragma warning disable CS8981 // the scene binds the class by its lower-case name

/// <summary>
/// Puts a random one of the first nine opponent templates where the scene's placeholder opponent
/// stands (1 unit higher, facing the same way) and removes the placeholder.
/// </summary>
public sealed class opponentspawn : Script
{
    /// <summary>The opponent templates; only the first nine are drawn.</summary>
    public Zeph_CarControllerV4?[] selectableVehicles = [];
    /// <summary>The template index drawn for this race.</summary>
    public int selectedCarIndex;
    /// <summary>A template index to take instead of the draw (a replayed race); −1 draws.</summary>
    public int forcedIndex = -1;

    /// <summary>The copy made by <see cref="Spawn"/>, or null.</summary>
    public GameObject? Spawned { get; private set; }

    protected override void Start()
    {
        // The draw is made even when forced, so the random source moves on as it did in the recorded race.
        int drawn = Random.Range(0, 9);
        selectedCarIndex = forcedIndex >= 0 ? forcedIndex : drawn;
        Spawn();
    }

    public void Spawn()
    {
        var controllers = FindObjectsOfType<Zeph_CarControllerV4>();
        // No placeholder: the origin, facing +z (an all-zero rotation is not a rotation).
        Vector3 position = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        foreach (var c in controllers)
        {
            if (!c.canControl) continue;
            position = c.transform.position;
            rotation = c.transform.rotation;
            break;
        }
        foreach (var c in controllers)
        {
            if (!c.canControl) continue;
            // Out of the world at once: the copy appears inside the placeholder's space before the end-of-frame removal.
            c.gameObject.SetActive(false);
            Destroy(c.gameObject);
        }
        if (selectedCarIndex >= selectableVehicles.Length || selectableVehicles[selectedCarIndex] is not { } template)
        {
            Debug.LogError($"opponentspawn: no opponent template at index {selectedCarIndex} ({selectableVehicles.Length} set)");
            return;
        }
        Spawned = Instantiate(template.gameObject, position + Vector3.UnitY, rotation);
        // Held like the placeholder until the race controller releases the cars, so it never jumps the start; held where
        // the placeholder stood on its wheels, not the unit above it, so it neither hangs in the air nor drops at the green.
        Spawned.transform.position = position;
        if (Spawned.GetComponent<Rigidbody>() is { } body) body.constraints = RigidbodyConstraints.FreezeAll;
    }

    /// <summary>Does nothing, by design.</summary>
    public void SelectVehicle(int index) { }
}
