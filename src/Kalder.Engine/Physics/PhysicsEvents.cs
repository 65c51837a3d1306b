/*
 * Turns the touching colliders and trigger overlaps of a finished step into enter, stay and exit
 * calls on behaviours. Step runs DispatchContacts and then UpdateTriggers, once poses and the
 * broad-phase tree are up to date. Each of them gathers this step's pairs, sorts them, walks them
 * alongside the previous sorted list and then swaps the two lists. CollectReceivers fills the
 * shared receivers list before handlers are called, and contact data passes through pooled pairs
 * and a reusable Collision.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kalder.Engine.Core;
using Kalder.Engine.Services;

namespace Kalder.Engine.Dynamics;

// Contact and trigger reports: each step's touching pairs are compared with the last step's, in key order.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Pairs are pooled, so the arrays keep old values; entries from count upwards are stale and
    /// must not be read.
    /// </summary>
    private sealed class ContactPair
    {
        public long key;
        /// <summary>a has the lower instance id.</summary>
        public Collider a = null!, b = null!;
        public Rigidbody? aBody, bBody;
        public bool awake;
        public int count;
        public readonly Vector3[] points = new Vector3[4];
        public readonly Vector3[] normalsIntoA = new Vector3[4];
        public readonly float[] separations = new float[4];
        public readonly float[] impulses = new float[4];
        public Vector3 impulseIntoA;
        /// <summary>Velocity of b relative to a at the start of the step.</summary>
        public Vector3 velocityOfBRelativeToA;
    }

    private struct TriggerPair
    {
        /// <summary>
        /// The trigger's id fills the upper 32 bits and the other collider's the lower, so pairs
        /// sort by trigger first: trigger 2 with collider 9 gives 2 * 2^32 + 9.
        /// </summary>
        public long key;
        public Collider trigger, other;
        public Rigidbody? triggerBody, otherBody;
    }

    private List<ContactPair> prevContacts = new(), currentContacts = new();
    private readonly Stack<ContactPair> contactPool = new();
    private List<TriggerPair> prevTriggers = new(), currentTriggers = new();
    /// <summary>
    /// Also used by the queries, so its contents must not be needed across a callback.
    /// </summary>
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Behaviour> receivers = new();
    private Collision? spareCollision;

    private enum Phase { Enter, Stay, Exit }

    private static readonly Comparison<ContactPair> ContactOrder = (x, y) => x.key.CompareTo(y.key);
    private static readonly Comparison<TriggerPair> TriggerOrder = (x, y) => x.key.CompareTo(y.key);

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        if (i == 0) return ref cd.Contact0;
        if (i == 1) return ref cd.Contact1;
        if (i == 2) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    private void GatherContacts()
    {
        currentContacts.Clear();
        foreach (ref var cd in world.RawData.Contacts)
        {
            // Bits 0-3: valid now; bits 4-7: solved this step (a bounce may already have separated).
            uint mask = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xFu;
            // A UsageMask of 0x20, point 1 solved but no longer valid, folds to 0x2, so that point
            // is still reported.
            if (mask == 0) continue;
            if (!byShape.TryGetValue(cd.Key.Key1, out var c1) || !byShape.TryGetValue(cd.Key.Key2, out var c2)) continue;
            ref var d1 = ref cd.Body1.Data;
            ref var d2 = ref cd.Body2.Data;
            var p = contactPool.Count > 0 ? contactPool.Pop() : new ContactPair();
            // Jitter's shape order need not follow instance ids. The pair is put in id order, and
            // firstIsA remembers whether the normal has to be flipped to match.
            bool firstIsA = c1.instanceId < c2.instanceId;
            p.a = firstIsA ? c1 : c2;
            p.b = firstIsA ? c2 : c1;
            p.key = PairKey(c1, c2);
            // Kept in the pair because an Exit report a step later still needs the bodies, even if
            // a collider has since been rebuilt or detached.
            p.aBody = p.a.attached;
            p.bBody = p.b.attached;
            p.awake = (d1.IsActive && d1.MotionType != MotionType.Static) || (d2.IsActive && d2.MotionType != MotionType.Static);
            p.count = 0;
            p.impulseIntoA = Vector3.Zero;
            for (int i = 0; i < 4; i++)
            {
                if ((mask & (1u << i)) == 0) continue;
                ref var ct = ref ContactAt(ref cd, i);
                JVector p1 = d1.Position + ct.RelativePosition1;
                JVector p2 = d2.Position + ct.RelativePosition2;
                Vector3 n = ct.Normal; // from the first body towards the second
                Vector3 intoA = firstIsA ? -n : n;
                int k = p.count++;
                p.points[k] = ((Vector3)p1 + (Vector3)p2) * 0.5f;
                p.normalsIntoA[k] = intoA;
                // Negative while the shapes overlap: with n = +X, p1 at x = 1.00 and p2 at x =
                // 0.95 the result is -0.05. Swapping the two bodies leaves it unchanged.
                p.separations[k] = Vector3.Dot((Vector3)p2 - (Vector3)p1, n);
                p.impulses[k] = ct.Impulse;
                p.impulseIntoA += intoA * ct.Impulse;
            }
            var va = p.aBody?.stepStartVelocity ?? Vector3.Zero;
            var vb = p.bBody?.stepStartVelocity ?? Vector3.Zero;
            p.velocityOfBRelativeToA = vb - va;
            currentContacts.Add(p);
        }
        currentContacts.Sort(ContactOrder);
    }

    /// <summary>
    /// Merges two key-sorted lists. With previous keys 3 and 5 and current keys 5 and 8, it reports
    /// Exit for 3, Stay for 5 and Enter for 8. Both lists must be sorted, or a lasting pair could
    /// be seen as an exit plus an enter.
    /// </summary>
    private void DispatchContacts()
    {
        GatherContacts();
        int i = 0, j = 0;
        var cur = currentContacts;
        var prev = prevContacts;
        while (i < cur.Count || j < prev.Count)
        {
            if (j >= prev.Count || (i < cur.Count && cur[i].key < prev[j].key)) { Report(cur[i], Phase.Enter); i++; }
            else if (i >= cur.Count || prev[j].key < cur[i].key) { Report(prev[j], Phase.Exit); j++; }
            else
            {
                // A sleeping pair remains in the list without Stay calls, so that silence is not
                // taken for an Exit.
                if (cur[i].awake) Report(cur[i], Phase.Stay);
                i++; j++;
            }
        }
        // Done after the walk, since Exit reports read these pairs. Clearing the references keeps
        // the pool from holding on to colliders that are gone.
        foreach (var p in prev) { p.a = p.b = null!; p.aBody = p.bBody = null; contactPool.Push(p); }
        prev.Clear();
        prevContacts = cur;
        currentContacts = prev;
    }

    private void Report(ContactPair p, Phase phase)
    {
        ReportSide(p, phase, true);
        ReportSide(p, phase, false);
    }

    /// <summary>
    /// Describes the pair as seen from one side. Normals, impulse and relative velocity are stored
    /// for a, so b gets them negated. An Exit carries no points and no impulse, but does keep the
    /// velocity from the last step of contact.
    /// </summary>
    private void ReportSide(ContactPair p, Phase phase, bool toA)
    {
        var self = toA ? p.a : p.b;
        var selfBody = toA ? p.aBody : p.bBody;
        CollectReceivers(self, selfBody, Behaviour.PhaseFlags.Contacts);
        if (receivers.Count == 0) return;
        var other = toA ? p.b : p.a;
        int n = phase == Phase.Exit ? 0 : p.count;
        // Reused for every report; a handler that sets off another report meanwhile gets a fresh one.
        var collision = spareCollision ?? new Collision();
        spareCollision = null;
        var points = collision.UseContacts(n);
        float sign = toA ? 1f : -1f;
        for (int k = 0; k < n; k++)
        {
            points[k] = new ContactPoint
            {
                point = p.points[k],
                normal = p.normalsIntoA[k] * sign,
                separation = p.separations[k],
                impulse = p.impulses[k],
                thisCollider = self,
                otherCollider = other,
            };
        }
        collision.collider = other;
        collision.thisCollider = self;
        collision.rigidbody = toA ? p.bBody : p.aBody;
        collision.relativeVelocity = p.velocityOfBRelativeToA * sign;
        collision.impulse = phase == Phase.Exit ? Vector3.Zero : p.impulseIntoA * sign;
        foreach (var r in receivers)
        {
            // Checked again because an earlier handler may have disabled this one.
            if (!r.isActiveAndEnabled) continue;
            Call(r, phase, collision);
        }
        receivers.Clear();
        // The next report overwrites this object, so a handler that needs the data later has to
        // copy it.
        spareCollision = collision;
    }

    /// <summary>
    /// With rethrowExceptions set, a handler's exception leaves the step; otherwise it is logged
    /// and the remaining receivers still get their call.
    /// </summary>
    private void Call(Behaviour r, Phase phase, Collision c)
    {
        if (core.rethrowExceptions) { Invoke(r, phase, c); return; }
        try { Invoke(r, phase, c); }
        catch (Exception e) { Debug.LogError($"{r}: {e}"); }

        static void Invoke(Behaviour r, Phase phase, Collision c)
        {
            if (phase == Phase.Enter) r.OnCollisionEnter(c);
            else if (phase == Phase.Stay) r.OnCollisionStay(c);
            else r.OnCollisionExit(c);
        }
    }

    /// <summary>
    /// Handlers on the collider's own object come first, then those on the body's object if it is a
    /// different one. Objects between the two in the hierarchy are not asked.
    /// </summary>
    private void CollectReceivers(Collider self, Rigidbody? selfBody, Behaviour.PhaseFlags kind)
    {
        receivers.Clear();
        var go = self.gameObject;
        if (go == null || go.destroyed) return;
        Collect(go, kind);
        if (selfBody is not null && selfBody.gameObject != go && !selfBody.gameObject.destroyed) Collect(selfBody.gameObject, kind);
    }

    private void Collect(GameObject go, Behaviour.PhaseFlags kind)
    {
        // The copy into receivers means that handlers do not run while the component list is being
        // enumerated.
        foreach (var c in go.components)
            if (c is Behaviour b && (b.phases & kind) != 0 && b.isActiveAndEnabled) receivers.Add(b);
    }

    // ---------------------------------------------------------------- triggers

    private void UpdateTriggers()
    {
        currentTriggers.Clear();
        foreach (var t in triggers)
        {
            var ts = t.shape;
            if (ts == null || t.body == null) continue;
            ref var td = ref t.body.Data;
            JQuaternion to = td.Orientation;
            JVector tp = td.Position;
            ts.CalculateBoundingBox(in to, in tp, out JBoundingBox box);
            candidates.Clear();
            world.DynamicTree.Query(candidates, in box);
            foreach (var proxy in candidates)
            {
                var o = ColliderOf(proxy);
                // Skips unknown proxies, the trigger itself, other triggers and shapes on the same
                // body; the next test drops pairs in which neither side has a Rigidbody.
                if (o is null || o == t || o.builtAsTrigger || o.body == t.body) continue;
                if (t.attached is null && o.attached is null) continue;
                if (!LayersAndPairAllowed(t, o)) continue;
                var os = o.shape!;
                ref var od = ref o.body!.Data;
                JQuaternion oo = od.Orientation;
                JVector op = od.Position;
                if (!NarrowPhase.Overlap(in ts, in os, in to, in oo, in tp, in op)) continue;
                currentTriggers.Add(new TriggerPair
                {
                    key = ((long)t.instanceId << 32) | (uint)o.instanceId,
                    trigger = t,
                    other = o,
                    triggerBody = t.attached,
                    otherBody = o.attached,
                });
            }
        }
        candidates.Clear();
        currentTriggers.Sort(TriggerOrder);

        // Same walk as for contacts, but a pair found in both lists is passed over: triggers have
        // no stay call.
        int i = 0, j = 0;
        var cur = currentTriggers;
        var prev = prevTriggers;
        while (i < cur.Count || j < prev.Count)
        {
            if (j >= prev.Count || (i < cur.Count && cur[i].key < prev[j].key)) { Report(cur[i], enter: true); i++; }
            else if (i >= cur.Count || prev[j].key < cur[i].key) { Report(prev[j], enter: false); j++; }
            else { i++; j++; }
        }
        prev.Clear();
        prevTriggers = cur;
        currentTriggers = prev;
    }

    private void Report(in TriggerPair p, bool enter)
    {
        ReportTrigger(p.trigger, p.triggerBody, p.other, enter);
        ReportTrigger(p.other, p.otherBody, p.trigger, enter);
    }

    private void ReportTrigger(Collider self, Rigidbody? selfBody, Collider other, bool enter)
    {
        CollectReceivers(self, selfBody, Behaviour.PhaseFlags.Triggers);
        foreach (var r in receivers)
        {
            if (!r.isActiveAndEnabled) continue;
            if (core.rethrowExceptions) Invoke(r, other, enter);
            else
            {
                try { Invoke(r, other, enter); }
                catch (Exception e) { Debug.LogError($"{r}: {e}"); }
            }
        }
        receivers.Clear();

        static void Invoke(Behaviour r, Collider other, bool enter)
        {
            if (enter) r.OnTriggerEnter(other);
            else r.OnTriggerExit(other);
        }
    }
}
