/*
 * Dents the car's body meshes on impact, eases them back during a repair, and rights an upturned
 * car. DamageInit picks the meshes and snapshots their vertices; a collision then runs through
 * HandleImpact, which filters weak hits, fires sparks and has DeformMesh move vertices within a
 * limit around that snapshot. Damage pulls the vertices back to the same snapshot over several
 * calls. The snapshots match deformableMeshFilters by index, so a change to that list needs a new
 * snapshot, and the flags sleep and repairNow decide whether repair work is done.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;

namespace Quartermile.Vehicle;

// Body dents, sparks, repair and the upside-down reset.
public abstract partial class CarControllerBase
{
    /// <summary>Finds the deformable meshes, snapshots them and readies the spark pool.</summary>
    public void DamageInit()
    {
        // Meshes assigned beforehand are kept as they are; the search runs for an empty list and
        // leaves out the wheels, so that they do not dent with the body.
        if (deformableMeshFilters.Length == 0)
        {
            var all = GetComponentsInChildren<MeshFilter>(true);
            var kept = new List<MeshFilter>(all.Length);
            foreach (var filter in all)
                if (!UnderWheelModel(filter.transform)) kept.Add(filter);
            deformableMeshFilters = kept.ToArray();
        }
        // Comes before the spark setup because that part may return early, and dents need the
        // snapshot even without sparks.
        LoadOriginalMeshData();

        var template = contactSparkle;
        if (template is null || allContactParticles is null) return;
        for (int i = 0; i < maximumContactSparkle; i++)
        {
            var spark = Instantiate(template, transform.position, Quaternion.Identity);
            spark.transform.SetParent(allContactParticles.transform, true);
            var particles = spark.GetComponent<ParticleSystem>();
            if (particles is null) continue;
            particles.enableEmission = false;
            contactSparkeList.Add(particles);
        }
    }

    private bool UnderWheelModel(Transform t)
    {
        // Starts at the object itself and climbs to the root, so a mesh at any depth below a wheel
        // model is found.
        for (var p = t; p is not null; p = p.parent)
            if (p == FrontLeftWheelTransform || p == FrontRightWheelTransform || p == RearLeftWheelTransform || p == RearRightWheelTransform)
                return true;
        return false;
    }

    /// <summary>Copies the undamaged vertices of every deformable mesh.</summary>
    public void LoadOriginalMeshData()
    {
        // Must run while the meshes are undamaged, since their present shape becomes the target of
        // repairs and the centre of the damage limit. The clone keeps later dents out of the
        // snapshot, and a filter without a mesh gets an empty array so the indices stay aligned.
        originalMeshData = new originalMeshVerts[deformableMeshFilters.Length];
        for (int i = 0; i < deformableMeshFilters.Length; i++)
            originalMeshData[i] = new originalMeshVerts { meshVerts = (Vector3[]?)deformableMeshFilters[i].mesh?.vertices.Clone() ?? [] };
    }

    /// <inheritdoc />
    protected override void OnCollisionEnter(Collision collision) =>
        HandleImpact(collision.relativeVelocity, collision.contacts, collision.collider, collision);

    /// <summary>Impact handling for one collision of the car's body.</summary>
    internal void HandleImpact(Vector3 relativeVelocity, ContactPoint[] contacts, Collider? other, Collision? collision)
    {
        // The empty check also protects the read of contacts[0] below.
        if (contacts.Length == 0 || relativeVelocity.Length() < minimumCollisionForce) return;
        CrashSound(other);

        if (useDamage)
        {
            var first = contacts[0];
            CollisionParticles(first.point);
            // Contact along the car's up axis, as with flat ground, scales the impact to 0, while
            // a wall keeps it whole. At relative speed 10, a wall hit 60° off its normal has cos
            // 0.5 and counts as 5 against minimumCollisionForce.
            var v = relativeVelocity * (1f - MathF.Abs(Vector3.Dot(transform.up, first.normal)));
            float cos = MathF.Abs(Vector3.Dot(first.normal, Vec.Normalized(v)));
            if (v.Length() * cos >= minimumCollisionForce)
            {
                // Wakes Damage, so that a repair in progress also works on the new dent.
                sleep = false;
                // DeformMesh takes the impact from this field, so it has to be set before the
                // loop.
                localVector = transform.InverseTransformDirection(v) * (damageMultiplier / 50f);
                if (originalMeshData is null) LoadOriginalMeshData();
                for (int i = 0; i < deformableMeshFilters.Length; i++)
                {
                    var mesh = deformableMeshFilters[i].mesh;
                    if (mesh is null || i >= originalMeshData!.Length) continue;
                    DeformMesh(mesh, originalMeshData[i].meshVerts, contacts, cos, deformableMeshFilters[i].transform, rot);
                }
            }
        }

        // Without a collision object there is nothing to hand to the camera; sound and dents are
        // already done.
        if (collision is null) return;
        var cam = FindObjectOfType<Zeph_Camera>();
        if (cam is not null && cam.playerCar == transform) cam.Collision(collision);
    }

    /// <summary>The variant's crash sound for a qualifying impact.</summary>
    protected virtual void CrashSound(Collider? other) { }

    /// <summary>Pushes the vertices near each contact along the impact, within <see cref="maximumDamage"/> of their undamaged place.</summary>
    public void DeformMesh(Mesh mesh, Vector3[] originalMesh, ContactPoint[] contacts, float cos, Transform meshTransform, Quaternion rotation)
    {
        var verts = mesh.vertices;
        int count = Math.Min(verts.Length, originalMesh.Length);
        float radius = damageRadius;
        for (int c = 0; c < contacts.Length; c++)
        {
            var p = meshTransform.InverseTransformPoint(contacts[c].point);
            for (int i = 0; i < count; i++)
            {
                float distance = Vector3.Distance(p, verts[i]);
                // Written as a negation so that a NaN distance is skipped too.
                if (!(distance < radius)) continue;
                // The push fades linearly with distance: radius 0.5, distance 0.1 and cos 0.5 give
                // 0.8 × 0.5 = 40 % of localVector. The random part does not fade within the
                // radius.
                var d = localVector * ((radius - distance) / radius) * cos + RandomUnitVector() * (randomizeVertices / 500f);
                var x = verts[i] + Vector3.Transform(d, rotation);
                // The offset is measured from the undamaged place, so repeated hits cannot add up
                // past the limit: 0.8 with a limit of 0.5 is cut to 0.5 in the same direction.
                // Zero or less turns the limit off.
                if (maximumDamage > 0f)
                {
                    var o = originalMesh[i];
                    var offset = x - o;
                    if (offset.Length() > maximumDamage) x = o + Vec.Normalized(offset) * maximumDamage;
                }
                verts[i] = x;
            }
        }
        mesh.vertices = verts;
        mesh.RecalculateBounds();
    }

    private static Vector3 RandomUnitVector()
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
            float l = v.Length();
            // Points outside the unit sphere are drawn again, as the cube's corners would
            // otherwise be favoured, and tiny ones because dividing by their length is unstable.
            // About half the draws pass, so eight failures in a row are rare (about 0.3 %).
            if (l > 1e-3f && l <= 1f) return v / l;
        }
        return Vector3.UnitY;
    }

    /// <summary>Fires the ready spark effects up to the first one still playing.</summary>
    public void CollisionParticles(Vector3 point)
    {
        for (int i = 0; i < contactSparkeList.Count; i++)
        {
            var spark = contactSparkeList[i];
            // If the first effect is still playing, a new impact fires none; with the whole pool
            // idle, one impact fires all of it at the same point.
            if (spark.isPlaying) return;
            spark.transform.position = point;
            spark.enableEmission = true;
            spark.Play();
        }
    }

    /// <summary>Eases dented vertices back while a repair runs.</summary>
    public void Damage()
    {
        if (sleep || !repairNow) return;
        // Assumes the repair is finished until a vertex still too far from its place clears the
        // flag again.
        sleep = true;
        float k = 2f * Time.deltaTime;
        if (originalMeshData is null) LoadOriginalMeshData();
        for (int m = 0; m < deformableMeshFilters.Length; m++)
        {
            var mesh = deformableMeshFilters[m].mesh;
            if (mesh is null || m >= originalMeshData!.Length) continue;
            var original = originalMeshData[m].meshVerts;
            var verts = mesh.vertices;
            int count = Math.Min(verts.Length, original.Length);
            for (int i = 0; i < count; i++)
            {
                // Closes a fixed share of the remaining gap: 4 % at a frame time of 0.02 s. The
                // gap shrinks without quite reaching zero, so minimumVertDistanceForDamagedMesh
                // decides when the repair ends.
                verts[i] += (original[i] - verts[i]) * k;
                if ((original[i] - verts[i]).Length() >= minimumVertDistanceForDamagedMesh) sleep = false;
            }
            mesh.vertices = verts;
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }
        if (sleep) repairNow = false;
    }

    /// <summary>Puts an upturned car back on its wheels after 3 s (accumulated) on its side or roof.</summary>
    public void ResetCar()
    {
        if (rigid is null || speed >= 5f || rigid.isKinematic) return;
        float roll = transform.eulerAngles.Z;
        // Angles run from 0 to 360, so this band means a lean of more than 60° to either side; 350
        // is a lean of just 10°.
        if (!(roll > 60f && roll < 300f)) return;
        resetTime += Time.deltaTime;
        if (resetTime > 3f)
        {
            transform.rotation = Quaternion.Identity;
            // Lifts the car 3 units so it drops onto its wheels and does not turn over inside the
            // ground.
            transform.position += new Vector3(0f, 3f, 0f);
            resetTime = 0f;
        }
    }
}
