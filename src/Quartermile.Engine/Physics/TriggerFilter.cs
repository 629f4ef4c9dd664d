/*
 * Decides which collider pairs meet and which overlaps are reported. The layer filter rejects
 * pairs early from a bit mask per layer; the trigger filter then sees shape pairs and withholds
 * contacts from triggers. Each step must run BeginStep, then the narrow phase calling Filter, then
 * EndStep, which compares this step's pairs with the last step's to fill Entered and Exited.
 * PendingContact is a plain value that carries one contact's colliders and up to four points.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quartermile.Engine.Physics;

/// <summary>
/// Narrow-phase filter: a pair involving a trigger is recorded as overlapping and gets no contact.
/// Pairs are kept by collider, so rebuilding a body's shapes does not end an overlap. Enter and exit
/// lists keep the narrow phase's order, which is the same in every run.
/// </summary>
internal sealed class TriggerFilter : INarrowPhaseFilter
{
    private readonly INarrowPhaseFilter? _next;
    /// <summary>
    /// The lists give a stable order and the sets a fast lookup; each list and its set must hold
    /// the same pairs.
    /// </summary>
    private List<(Collider, Collider)> _now = new(16), _before = new(16);
    private HashSet<(Collider, Collider)> _nowSet = new(16, PairComparer.Instance), _beforeSet = new(16, PairComparer.Instance);

    /// <summary>
    /// Both result lists stay readable from EndStep until the next BeginStep clears them.
    /// </summary>
    public readonly List<(Collider Trigger, Collider Other)> Entered = new(16);
    public readonly List<(Collider Trigger, Collider Other)> Exited = new(16);

    public TriggerFilter(INarrowPhaseFilter? next) => _next = next;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = PhysicsSystem.OwnerOf(shapeA);
        var b = PhysicsSystem.OwnerOf(shapeB);
        bool ta = a is not null && a.isTrigger, tb = b is not null && b.isTrigger;
        // Without a trigger the next filter decides; with no next filter the contact is accepted.
        if (!ta && !tb)
            return _next?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        if (ta && tb) return false; // two triggers do not report each other
        if (penetration > 0f && a is not null && b is not null)
        {
            // The trigger goes first, so the pair has one key whichever order the shapes arrive
            // in.
            var pair = ta ? (a, b) : (b, a);
            // Colliders with several touching shapes arrive more than once; the set lets only the
            // first into the list.
            if (_nowSet.Add(pair)) _now.Add(pair);
        }
        return false;
    }

    /// <summary>
    /// Swapping reuses the storage: last step's pairs become the old ones, and the older buffers
    /// are emptied for this step.
    /// </summary>
    public void BeginStep()
    {
        (_before, _now) = (_now, _before);
        (_beforeSet, _nowSet) = (_nowSet, _beforeSet);
        _now.Clear();
        _nowSet.Clear();
        Entered.Clear();
        Exited.Clear();
    }

    public void EndStep()
    {
        for (int i = 0; i < _now.Count; i++)
            if (!_beforeSet.Contains(_now[i])) Entered.Add(_now[i]);
        for (int i = 0; i < _before.Count; i++)
            if (!_nowSet.Contains(_before[i])) Exited.Add(_before[i]);
    }

    /// <summary>Drops every pair of a collider that left the world (no exit is reported for it).</summary>
    public void Forget(Collider c)
    {
        // Both steps are purged: a pair left in the old list would be reported as an exit by
        // EndStep.
        Remove(_now, _nowSet, c);
        Remove(_before, _beforeSet, c);
    }

    private static void Remove(List<(Collider, Collider)> list, HashSet<(Collider, Collider)> set, Collider c)
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var (x, y) = list[i];
            if (ReferenceEquals(x, c) || ReferenceEquals(y, c)) { set.Remove(list[i]); list.RemoveAt(i); }
        }
    }

    private sealed class PairComparer : IEqualityComparer<(Collider, Collider)>
    {
        public static readonly PairComparer Instance = new();
        public bool Equals((Collider, Collider) x, (Collider, Collider) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        /// <summary>
        /// Must agree with Equals: order matters in both, and equal references give equal
        /// sequences.
        /// </summary>
        public int GetHashCode((Collider, Collider) p) => p.Item1.Sequence * 397 ^ p.Item2.Sequence;
    }
}

/// <summary>Broad-phase filter: layer pairs that ignore each other never meet.</summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    private readonly uint[] _ignore = new uint[32];
    /// <summary>
    /// Stays true once a pair has been ignored; until then Filter skips the owner lookups.
    /// </summary>
    private bool _any;

    public void Set(int a, int b, bool ignore)
    {
        // The cast turns negative layers into huge values, so one comparison rejects both ends of
        // the range.
        if ((uint)a >= 32 || (uint)b >= 32) return;
        // Written both ways to keep the table symmetric: ignoring 3 and 5 sets bit 5 in entry 3
        // and bit 3 in entry 5, so Filter needs one lookup.
        if (ignore) { _ignore[a] |= 1u << b; _ignore[b] |= 1u << a; _any = true; }
        else { _ignore[a] &= ~(1u << b); _ignore[b] &= ~(1u << a); }
    }

    public bool Ignored(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_ignore[a] & (1u << b)) != 0;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!_any) return true;
        var a = PhysicsSystem.OwnerOf(proxyA);
        var b = PhysicsSystem.OwnerOf(proxyB);
        if (a is null || b is null) return true;
        return (_ignore[a.CachedLayer] & (1u << b.CachedLayer)) == 0;
    }
}

/// <summary>A contact that began during the step, copied out of the engine's arbiter.</summary>
internal struct PendingContact
{
    public ulong Key1, Key2;
    public Collider Collider1, Collider2;
    public System.Numerics.Vector3 RelativeVelocity;
    /// <summary>
    /// SetPoint does not update this; whoever fills the points sets it.
    /// </summary>
    public int Count;
    private System.Numerics.Vector3 _p0, _p1, _p2, _p3, _n0, _n1, _n2, _n3;
    private float _s0, _s1, _s2, _s3;

    public void SetPoint(int i, System.Numerics.Vector3 p, System.Numerics.Vector3 n, float s)
    {
        switch (i)
        {
            case 0: _p0 = p; _n0 = n; _s0 = s; break;
            case 1: _p1 = p; _n1 = n; _s1 = s; break;
            case 2: _p2 = p; _n2 = n; _s2 = s; break;
            // Any index other than 0 to 2 lands in the last slot, here and in GetPoint.
            default: _p3 = p; _n3 = n; _s3 = s; break;
        }
    }

    public readonly void GetPoint(int i, out System.Numerics.Vector3 p, out System.Numerics.Vector3 n, out float s)
    {
        switch (i)
        {
            case 0: p = _p0; n = _n0; s = _s0; break;
            case 1: p = _p1; n = _n1; s = _s1; break;
            case 2: p = _p2; n = _n2; s = _s2; break;
            default: p = _p3; n = _n3; s = _s3; break;
        }
    }
}
