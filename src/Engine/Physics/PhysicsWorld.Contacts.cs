using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The touching pairs from step to step, and the enter, stay and exit callbacks they send: to the
/// collider's object, its body's object and the object the body reports to.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly Dictionary<long, ContactPair> pairIndex = new(256);
    readonly List<ContactPair> pairs = new(256);
    readonly Stack<ContactPair> pairPool = new(256);

    static readonly string[] TriggerCallbacks = ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"];
    static readonly string[] CollisionCallbacks = ["OnCollisionEnter", "OnCollisionStay", "OnCollisionExit"];

    enum ContactEvent { Enter, Stay, Exit }

    /// <summary>The pair of two colliders found touching in this step (a new one when they were apart); null when this step already has it.</summary>
    ContactPair? Touch(long key, Collider a, Collider b)
    {
        if (!pairIndex.TryGetValue(key, out var pair))
        {
            pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            pair.Key = key;
            pair.A = a;
            pair.B = b;
            pair.IsNew = true;
            pairIndex.Add(key, pair);
            pairs.Add(pair);
        }
        else if (pair.Stamp == stepIndex) return null;
        pair.Stamp = stepIndex;
        return pair;
    }

    void ForgetContacts()
    {
        foreach (var p in pairs) Recycle(p);
        pairs.Clear();
        pairIndex.Clear();
    }

    void DispatchEvents()
    {
        int count = pairs.Count;
        bool anyEnded = false;
        for (int i = 0; i < count; i++)
        {
            var p = pairs[i];
            bool touching = p.Stamp == stepIndex;
            if (!touching) anyEnded = true;
            var kind = !touching ? ContactEvent.Exit : p.IsNew ? ContactEvent.Enter : ContactEvent.Stay;
            p.IsNew = false;
            // a side that is gone hears nothing; the side left behind still hears the exit
            if (p.A.IsAlive() && p.A.IsActiveAndEnabled) Send(p, kind, sideA: true);
            if (p.B.IsAlive() && p.B.IsActiveAndEnabled) Send(p, kind, sideA: false);
        }
        if (!anyEnded) return;
        int w = 0;
        for (int r = 0; r < pairs.Count; r++)
        {
            var p = pairs[r];
            if (p.Stamp == stepIndex) { pairs[w++] = p; continue; }
            pairIndex.Remove(p.Key);
            Recycle(p);
        }
        pairs.RemoveRange(w, pairs.Count - w);
    }

    void Recycle(ContactPair p)
    {
        p.Reset();
        pairPool.Push(p);
    }

    /// <summary>One side's callbacks: a trigger pair names the other collider, a solid pair hands over that side's collision.</summary>
    static void Send(ContactPair p, ContactEvent kind, bool sideA)
    {
        var self = sideA ? p.A : p.B;
        var other = sideA ? p.B : p.A;
        var body = sideA ? p.BodyA : p.BodyB;
        Collision? collision = null;
        if (!p.Trigger)
        {
            collision = sideA ? (p.ForA ??= new Collision(other)) : (p.ForB ??= new Collision(other));
            Fill(collision, p, self, other, sideA ? p.BodyB : p.BodyA, sideA ? 1f : -1f);
        }
        var go = self.GameObject;
        Send(go, other, collision, kind);
        var bgo = body.OrNull()?.GameObject;
        if (bgo is not null && bgo != go) Send(bgo, other, collision, kind);
        var rgo = body.OrNull()?.reportTo.OrNull()?.GameObject;
        if (rgo is not null && rgo != go && rgo != bgo) Send(rgo, other, collision, kind);
    }

    static void Fill(Collision c, ContactPair p, Collider self, Collider other, Rigidbody? otherBody, float sign)
    {
        c.Collider = other;
        c.ThisCollider = self;
        c.Rigidbody = otherBody.OrNull();
        c.RelativeVelocity = p.RelativeVelocity * sign;
        c.Impulse = p.Impulse;
        ref var m = ref p.Manifold;
        // the manifold's normal points from A to B; each side gets the one pointing at itself
        var normal = new Vector3(-m.Nx * sign, 0f, -m.Nz * sign);
        c.ContactCount = m.Count;
        c.contact0 = new ContactPoint(new Vector3(m.P0x, p.ContactY, m.P0z), normal, -m.Pen0);
        c.contact1 = m.Count > 1 ? new ContactPoint(new Vector3(m.P1x, p.ContactY, m.P1z), normal, -m.Pen1) : default;
    }

    static void Send(GameObject go, Collider other, Collision? collision, ContactEvent kind)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                if (collision is null) Notify(b, other, kind);
                else Notify(b, collision, kind);
            }
            catch (Exception e) { Lifecycle.Report(e, b, (collision is null ? TriggerCallbacks : CollisionCallbacks)[(int)kind]); }
        }
    }

    static void Notify(Behaviour b, Collider other, ContactEvent kind)
    {
        switch (kind)
        {
            case ContactEvent.Enter: b.OnTriggerEnter(other); break;
            case ContactEvent.Stay: b.OnTriggerStay(other); break;
            default: b.OnTriggerExit(other); break;
        }
    }

    static void Notify(Behaviour b, Collision c, ContactEvent kind)
    {
        switch (kind)
        {
            case ContactEvent.Enter: b.OnCollisionEnter(c); break;
            case ContactEvent.Stay: b.OnCollisionStay(c); break;
            default: b.OnCollisionExit(c); break;
        }
    }
}
