/*
 * Turns what happens in a physics step into contact and trigger callbacks on components. While the
 * library steps, OnBeginCollide records new contact pairs in a pooled array, and
 * AccumulateContactImpulses adds to their impulses after each substep. Once the step is over,
 * DeliverContacts sorts and reports those pairs, then UpdateTriggers diffs each trigger's overlaps
 * against the previous step's and reports the enters and exits. Callbacks go to the listeners on
 * the collider's own object and, when it is a different object, on the body's object. Delivery
 * must wait until the step ends, because the impulses are still growing before that.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Action<Arbiter> _onBeginCollide;
    /// <summary>
    /// Only the first _contactCount entries are live.
    /// </summary>
    private NewContact[] _contacts = new NewContact[16];
    private int _contactCount;

    private readonly List<Collider> _triggers = [];
    /// <summary>
    /// Scratch list for EvaluateTrigger, emptied before it returns; the lasting record of who is
    /// inside is each trigger's Inside list.
    /// </summary>
    private readonly List<Collider> _overlapNow = [];
    private readonly List<TriggerEvent> _triggerEvents = [];
    /// <summary>
    /// Exits found outside UpdateTriggers wait here, since UpdateTriggers clears _triggerEvents
    /// when it starts.
    /// </summary>
    private readonly List<TriggerEvent> _queuedExits = [];
    /// <summary>
    /// Goes up by one per evaluated trigger, so marks left on colliders by earlier evaluations no
    /// longer match and need no clearing.
    /// </summary>
    private int _markStamp;

    // A contact pair the library created in this step, filled in while the step runs.
    private struct NewContact
    {
        /// <summary>
        /// Kept across substeps; its handle can become zero while this record is still waiting for
        /// delivery.
        /// </summary>
        public Arbiter Arbiter;
        public Collider A; // the collider on the library's body 1
        public Collider B;
        public ContactPointBuffer Points;
        public int PointCount;
        public Vector3 Normal; // pushes B away from A
        public Vector3 RelativeVelocity; // B's minus A's
        /// <summary>
        /// Signed sum over the substeps; DeliverContacts takes its absolute value.
        /// </summary>
        public float Impulse;
    }

    private readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Enter);

    // ---------------------------------------------------------------- contacts

    // Raised by the library for both bodies of every new arbiter, before the solver runs.
    private void OnBeginCollide(Arbiter arbiter)
    {
        // Looks at the newest entry only, so it relies on both calls for an arbiter arriving back
        // to back.
        if (_contactCount > 0 && _contacts[_contactCount - 1].Arbiter == arbiter)
        {
            return; // the second body's copy of the same event
        }
        ref var data = ref arbiter.Handle.Data;
        // Without an owning collider on both sides the pair is not reported, and it keeps the
        // friction and restitution the library chose.
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var a) || !_shapeOwners.TryGetValue(data.Key.Key2, out var b))
        {
            return;
        }
        // the library mixes per body (the larger value); we mix per collider pair, by average
        var ma = a.Material ?? DefaultMaterial;
        var mb = b.Material ?? DefaultMaterial;
        // Written through the ref into the library's own contact data, so the solver uses it in
        // this same step. Frictions of 0.2 and 0.6 give 0.4; the restitution average is held
        // within 0 to 1.
        data.Friction = MathF.Max(0f, 0.5f * (ma.Friction + mb.Friction));
        data.Restitution = Math.Clamp(0.5f * (ma.Bounciness + mb.Bounciness), 0f, 1f);

        if (_contactCount == _contacts.Length)
        {
            // Must come before the ref below is taken: resizing allocates a new array, and an
            // earlier ref would still point into the old one.
            Array.Resize(ref _contacts, _contacts.Length * 2);
        }
        ref var c = ref _contacts[_contactCount++];
        c.Arbiter = arbiter;
        c.A = a;
        c.B = b;
        c.Impulse = 0f;
        c.PointCount = 0;
        c.Normal = Vector3.Zero;
        c.RelativeVelocity = Vector3.Zero;
        ref var body1 = ref arbiter.Body1.Data;
        ref var body2 = ref arbiter.Body2.Data;
        // The library keeps up to four points per arbiter in fixed slots, and the usage mask tells
        // which of them are filled. Gaps are skipped, so slots 0 and 2 become Points 0 and 1.
        AddPoint(ref c, ref data.Contact0, (data.UsageMask & ContactData.MaskContact0) != 0, ref body1, ref body2);
        AddPoint(ref c, ref data.Contact1, (data.UsageMask & ContactData.MaskContact1) != 0, ref body1, ref body2);
        AddPoint(ref c, ref data.Contact2, (data.UsageMask & ContactData.MaskContact2) != 0, ref body1, ref body2);
        AddPoint(ref c, ref data.Contact3, (data.UsageMask & ContactData.MaskContact3) != 0, ref body1, ref body2);
    }

    private static void AddPoint(ref NewContact c, ref ContactData.Contact contact, bool valid, ref RigidBodyData body1, ref RigidBodyData body2)
    {
        if (!valid)
        {
            return;
        }
        // Offsets from each body's position to its side of the contact; adding the position gives
        // world space.
        var r1 = contact.RelativePosition1;
        var r2 = contact.RelativePosition2;
        var p1 = body1.Position + r1;
        var p2 = body2.Position + r2;
        if (c.PointCount == 0)
        {
            // The first filled slot supplies the normal and relative velocity for the whole pair.
            // A body's velocity at the point is its linear velocity plus angular velocity cross
            // offset, so a spinning body in place still gives a speed. It is read before the
            // solver changes the velocities, so it is the speed of the impact.
            c.Normal = contact.Normal.ToNumerics();
            var v1 = body1.Velocity + JVector.Cross(body1.AngularVelocity, r1);
            var v2 = body2.Velocity + JVector.Cross(body2.AngularVelocity, r2);
            c.RelativeVelocity = (v2 - v1).ToNumerics();
        }
        // The two surfaces rarely meet exactly, so the reported point is halfway between them.
        c.Points[c.PointCount++] = ((p1 + p2) * 0.5f).ToNumerics();
    }

    // After every substep: the normal impulse each new contact took in it.
    private void AccumulateContactImpulses()
    {
        for (var i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            var arbiter = c.Arbiter;
            // A zero handle means the arbiter's native data is gone, so it must not be read. The
            // record stays and is still reported with the impulse gathered so far.
            if (arbiter.Handle.IsZero)
            {
                continue;
            }
            ref var data = ref arbiter.Handle.Data;
            var mask = data.UsageMask;
            // Adds filled slots only, as an unfilled slot holds no current contact.
            var sum = 0f;
            if ((mask & ContactData.MaskContact0) != 0)
            {
                sum += data.Contact0.Impulse;
            }
            if ((mask & ContactData.MaskContact1) != 0)
            {
                sum += data.Contact1.Impulse;
            }
            if ((mask & ContactData.MaskContact2) != 0)
            {
                sum += data.Contact2.Impulse;
            }
            if ((mask & ContactData.MaskContact3) != 0)
            {
                sum += data.Contact3.Impulse;
            }
            c.Impulse += sum;
        }
    }

    private void DeliverContacts()
    {
        if (_contactCount == 0)
        {
            return;
        }
        var count = _contactCount;
        _contactCount = 0;
        // the library's order depends on its hash sets and threads; ours is by collider ids
        _contacts.AsSpan(0, count).Sort(ByColliderPairOrder);
        for (var i = 0; i < count; i++)
        {
            ref var c = ref _contacts[i];
            var impulse = MathF.Abs(c.Impulse);
            // The stored normal pushes B away from A and the velocity is B's minus A's, so B's
            // report takes both as they are and A's takes both negated. Both reports are built
            // before any listener for this pair runs.
            var onB = new ContactReport(c.B, c.A, c.A.Body?.Component, c.Points, c.PointCount, c.Normal, impulse, c.RelativeVelocity);
            var onA = new ContactReport(c.A, c.B, c.B.Body?.Component, c.Points, c.PointCount, -c.Normal, impulse, -c.RelativeVelocity);
            var bodyA = c.A.Body?.Component;
            var bodyB = c.B.Body?.Component;
            DeliverContact(c.A.SceneObject, bodyA, onA);
            DeliverContact(c.B.SceneObject, bodyB, onB);
        }
        // Drops the references to arbiters and colliders, so the pooled array does not keep them
        // alive.
        Array.Clear(_contacts, 0, count);
    }

    private void DeliverContact(SceneObject colliderObject, RigidBody? body, in ContactReport report)
    {
        NotifyContact(colliderObject, report);
        // A collider may sit on a child of its body's object; the check keeps a shared object from
        // being notified twice.
        if (body != null && body.SceneObject != colliderObject)
        {
            NotifyContact(body.SceneObject, report);
        }
    }

    private void NotifyContact(SceneObject o, in ContactReport report)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return;
        }
        var components = o.Components;
        // Listeners may add or remove components while being called. With n = 3, a fourth
        // component added now is not called for this report, and if one is removed the second
        // condition ends the loop at the shorter count.
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            var component = components[i];
            if (component is not IContactListener listener || component.IsDestroyed || !component.Enabled)
            {
                continue;
            }
            try
            {
                listener.OnContactBegin(in report);
            }
            catch (Exception e)
            {
                // Caught per component, so one failing listener does not keep the report from the
                // others.
                ListenerFailed(component, "OnContactBegin", e);
            }
        }
    }

    /// <summary>
    /// The log key joins the component's identity hash with the callback name, so different
    /// components and callbacks are logged separately.
    /// </summary>
    private void ListenerFailed(Component component, string what, Exception e) =>
        _engine.Log.ErrorOnce($"physics:listener:{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(component)}:{what}",
            $"{component.GetType().Name}.{what} on '{component.Name}' failed\n{e}");

    // cached: a struct comparer would box and make a delegate on every sort
    private static readonly Comparison<NewContact> ByColliderPairOrder = default(ByColliderPair).Compare;

    private readonly struct ByColliderPair : IComparer<NewContact>
    {
        public int Compare(NewContact x, NewContact y)
        {
            // Orders by the smaller id, then the larger, whichever body the library put first:
            // pairs (7, 3) and (3, 9) compare as (3, 7) and (3, 9).
            var xl = Math.Min(x.A.Id, x.B.Id);
            var yl = Math.Min(y.A.Id, y.B.Id);
            if (xl != yl)
            {
                return xl.CompareTo(yl);
            }
            return Math.Max(x.A.Id, x.B.Id).CompareTo(Math.Max(y.A.Id, y.B.Id));
        }
    }

    // ---------------------------------------------------------------- triggers

    // Trigger shapes never reach the library's solver (the broad phase filter rejects them), so
    // overlaps are found here after each step, and enters and exits come from comparing the
    // overlapping sets of consecutive steps.
    private void UpdateTriggers()
    {
        // Queued exits must go out even when the last trigger has left the world.
        if (_triggers.Count == 0 && _queuedExits.Count == 0)
        {
            return;
        }
        _triggerEvents.Clear();
        _triggerEvents.AddRange(_queuedExits);
        _queuedExits.Clear();
        // All triggers are evaluated before any listener runs, so callbacks that move or remove
        // things cannot alter the overlaps found in this step.
        for (var i = 0; i < _triggers.Count; i++)
        {
            EvaluateTrigger(_triggers[i]);
        }
        var n = _triggerEvents.Count;
        for (var i = 0; i < n; i++)
        {
            var e = _triggerEvents[i];
            // Both sides hear of the event, each being given the other collider.
            NotifyTrigger(e.Trigger, e.Other, e.Enter);
            NotifyTrigger(e.Other, e.Trigger, e.Enter);
        }
        _triggerEvents.Clear();
    }

    private void EvaluateTrigger(Collider trigger)
    {
        var shape = trigger.Shape;
        var body = trigger.Body;
        if (shape == null || body == null)
        {
            return;
        }
        // The tree query by bounding box only gives candidates; Overlaps then tests the actual
        // shapes.
        var box = shape.WorldBoundingBox;
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, box);
        _overlapNow.Clear();
        foreach (var proxy in _proxies)
        {
            if (proxy is not IColliderShape s)
            {
                continue;
            }
            var other = s.Collider;
            // a pair of triggers is looked at once, from the one with the smaller id
            if (other == trigger || other.Body == body || (other.CachedTrigger && other.Id < trigger.Id))
            {
                continue;
            }
            if (other.Body == null || (body.IsStatic && other.Body.IsStatic) || !PassesFilters(trigger, other))
            {
                continue;
            }
            if (Overlaps(shape, (RigidBodyShape)proxy))
            {
                _overlapNow.Add(other);
            }
        }
        _proxies.Clear();
        if (_overlapNow.Count > 1)
        {
            // The tree's order is not meaningful, so sorting by id gives enters, and through
            // Inside later exits, a steady order.
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_overlapNow).Sort(ByIdOrder);
        }
        var inside = trigger.Inside ??= [];
        // Finds the differences in linear time by stamping colliders. With 3 and 5 inside before
        // and 5 and 8 overlapping now, MarkA goes on 5 and 8 and MarkB on 3 and 5: 3 lacks MarkA
        // and exits, 8 lacks MarkB and enters, 5 has both and raises nothing.
        var stamp = ++_markStamp;
        foreach (var c in _overlapNow)
        {
            c.MarkA = stamp;
        }
        foreach (var c in inside)
        {
            c.MarkB = stamp;
            if (c.MarkA != stamp)
            {
                _triggerEvents.Add(new TriggerEvent(trigger, c, false));
            }
        }
        foreach (var c in _overlapNow)
        {
            if (c.MarkB != stamp)
            {
                _triggerEvents.Add(new TriggerEvent(trigger, c, true));
            }
        }
        // Only now may the old set be replaced, as both loops above depend on it.
        inside.Clear();
        inside.AddRange(_overlapNow);
        _overlapNow.Clear();
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        return NarrowPhase.Overlap(in a, in b, in da.Orientation, in db.Orientation, in da.Position, in db.Position);
    }

    // A trigger that leaves the world sends the exits of whatever was inside it with the next step's reports.
    private void QueueExits(Collider trigger)
    {
        // Null until the trigger has first been evaluated, so there is nothing to exit from.
        if (trigger.Inside == null)
        {
            return;
        }
        foreach (var c in trigger.Inside)
        {
            _queuedExits.Add(new TriggerEvent(trigger, c, false));
        }
        // Emptied so that the same exits are not raised again if the trigger is evaluated later.
        trigger.Inside.Clear();
    }

    private void NotifyTrigger(Collider self, Collider other, bool enter)
    {
        var o = self.SceneObject;
        NotifyTriggerObject(o, other, enter);
        var body = self.Body?.Component;
        if (body != null && body.SceneObject != o)
        {
            NotifyTriggerObject(body.SceneObject, other, enter);
        }
    }

    private void NotifyTriggerObject(SceneObject o, Collider other, bool enter)
    {
        // Checked at delivery time, so an object that an earlier callback destroyed or deactivated
        // gets nothing, exits included.
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return;
        }
        var components = o.Components;
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            var component = components[i];
            if (component is not ITriggerListener listener || component.IsDestroyed || !component.Enabled)
            {
                continue;
            }
            try
            {
                if (enter)
                {
                    listener.OnTriggerEnter(other);
                }
                else
                {
                    listener.OnTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                ListenerFailed(component, enter ? "OnTriggerEnter" : "OnTriggerExit", e);
            }
        }
    }
}
