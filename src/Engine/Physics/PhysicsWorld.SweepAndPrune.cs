/*
 * Finds the contacts of a step in two stages. GatherShapes refreshes the parallel arrays, indexed
 * by position in the collider list, adds up each body's collider signature for
 * UpdateMassProperties, and sorts the indices by lower x bound. FindContacts runs later in the
 * step, once velocities are ready; it sweeps that order and hands overlapping bounds to TryPair,
 * which filters, tests the exact shapes, records the pair and passes it to Constrain.
 */
namespace Engine.Physics;

/// <summary>
/// Finding the touching pairs: every collider's shape and bounds, kept sorted along x from step to
/// step, swept for overlaps, then tested exactly.
/// </summary>
public sealed partial class PhysicsWorld
{
    Shape[] shapes = new Shape[128];
    int[] shapeBody = new int[128];
    Collider?[] shapeCollider = new Collider?[128];
    float[] sapKey = new float[128];
    int[] sapOrder = new int[128];
    SweepEntry[] sweep = new SweepEntry[128];
    int sapCount;

    void GatherShapes()
    {
        int n = colliders.Count;
        if (shapes.Length < n)
        {
            int size = n * 2;
            Array.Resize(ref shapes, size);
            Array.Resize(ref shapeBody, size);
            Array.Resize(ref shapeCollider, size);
            Array.Resize(ref sapKey, size);
            Array.Resize(ref sapOrder, size);
            Array.Resize(ref sweep, size);
        }
        for (int i = 0; i < n; i++)
        {
            // CompactRegistrations has just closed the holes, so no entry is null here.
            var c = colliders[i]!;
            if (!c.IsActiveAndEnabled)
            {
                shapeCollider[i] = null;
                // Infinity sorts the inactive colliders behind the rest, where FindContacts stops
                // at the first null.
                sapKey[i] = float.PositiveInfinity;
                continue;
            }
            shapeCollider[i] = c;
            var body = FindBody(c);
            int bi = body is not null && body.solverIndex >= 0 && body.GameObject.activeInHierarchy ? body.solverIndex : -1;
            shapeBody[i] = bi;
            Shape.Compute(c, ref shapes[i]);
            sapKey[i] = shapes[i].MinX;
            if (bi >= 0) signatures[bi] += c.id * 2654435761L + (1L << 40);
        }
        if (colliderSetChanged || sapCount != n)
        {
            // The order holds list indices, which may mean other colliders once the list has
            // changed, so it starts over.
            for (int i = 0; i < n; i++) sapOrder[i] = i;
            sapCount = n;
            colliderSetChanged = false;
        }
        // insertion sort from last step's order: nearly sorted, so nearly linear
        for (int i = 1; i < n; i++)
        {
            int item = sapOrder[i];
            float key = sapKey[item];
            int j = i - 1;
            while (j >= 0 && sapKey[sapOrder[j]] > key)
            {
                sapOrder[j + 1] = sapOrder[j];
                j--;
            }
            sapOrder[j + 1] = item;
        }
    }

    void FindContacts()
    {
        constraintCount = 0;
        int n = sapCount;
        // the bounds in sweep order, side by side, so the inner loop reads memory straight through
        int live = 0;
        for (int i = 0; i < n; i++)
        {
            int a = sapOrder[i];
            if (shapeCollider[a] is null) break; // the inactive ones sort last
            ref var s = ref shapes[a];
            ref var b = ref sweep[live++];
            b.MinX = s.MinX; b.MaxX = s.MaxX; b.MinZ = s.MinZ; b.MaxZ = s.MaxZ; b.Bottom = s.Bottom; b.Top = s.Top; b.Index = a;
        }
        for (int i = 0; i < live; i++)
        {
            ref var a = ref sweep[i];
            for (int j = i + 1; j < live; j++)
            {
                ref var b = ref sweep[j];
                // Later entries start no further left, so none of them can reach a. With a from 0
                // to 2, one starting at 2 is still tested and one at 2.1 ends the loop.
                if (b.MinX > a.MaxX) break;
                if (a.MinZ > b.MaxZ || b.MinZ > a.MaxZ || a.Bottom > b.Top || b.Bottom > a.Top) continue;
                TryPair(a.Index, b.Index);
            }
        }
    }

    struct SweepEntry
    {
        public float MinX, MaxX, MinZ, MaxZ, Bottom, Top;
        public int Index;
    }

    void TryPair(int ia, int ib)
    {
        var ca = shapeCollider[ia]!;
        var cb = shapeCollider[ib]!;
        int ba = shapeBody[ia], bb = shapeBody[ib];
        if (ba == bb) return; // one body, or both static
        bool trigger = ca.IsTrigger || cb.IsTrigger;
        bool dynA = ba >= 0 && !active[ba].IsKinematic;
        bool dynB = bb >= 0 && !active[bb].IsKinematic;
        // Triggers report even between bodies that nothing can push; a solid pair needs at least
        // one dynamic body.
        if (!trigger && !dynA && !dynB) return;
        if (!LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer)) return;
        if (ba >= 0 && bb >= 0 && Linked(active[ba], active[bb])) return;
        // Lower id first, whatever the sweep order: the key stays the same from step to step, and
        // so do the roles of A and B that the stored impulses depend on.
        if (ca.id > cb.id)
        {
            (ia, ib) = (ib, ia);
            (ca, cb) = (cb, ca);
            (ba, bb) = (bb, ba);
        }
        Manifold m = default;
        if (!Narrowphase.Collide(ref shapes[ia], ref shapes[ib], ref m)) return;

        // Ids 3 and 7 give 3 * 2^32 + 7.
        long key = ((long)ca.id << 32) | (uint)cb.id;
        var pair = Touch(key, ca, cb);
        if (pair is null) return;
        pair.Trigger = trigger;
        pair.BodyA = ba >= 0 ? active[ba] : null;
        pair.BodyB = bb >= 0 ? active[bb] : null;
        pair.Manifold = m;
        pair.Impulse = 0f;
        // Middle of the shared height: bottoms 0 and 0.5 with tops 2 and 1.5 give 1.
        pair.ContactY = 0.5f * (MathF.Max(shapes[ia].Bottom, shapes[ib].Bottom) + MathF.Min(shapes[ia].Top, shapes[ib].Top));

        Constrain(pair, ref m, ba, bb, trigger);
    }
}
