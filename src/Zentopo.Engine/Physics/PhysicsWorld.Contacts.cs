/*
 * Works out what touches after a step, compares it with the step before, and queues enter, stay
 * and exit events in _events. FindCollisions reads the contacts kept on bodies that want collision
 * messages, while FindTriggers runs its own overlap tests, since LayerFilter keeps triggers out of
 * the solver. Both mark live pairs with Touch and then call TakeEnded, so pairs left unmarked
 * become exits. That order matters: taking ended pairs first would report exits for colliders
 * still touching.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Zentopo.Engine;

// Finding collision and trigger contacts after a step.
public sealed partial class PhysicsWorld
{
    sealed class PairState : ContactPair<Collider>
    {
        /// <summary>
        /// Velocity of the second collider's body relative to the first's, set when the pair begins
        /// and reused by later stay and exit events.
        /// </summary>
        public Vector3 relativeVelocity;
    }

    /// <summary>
    /// A touching pair copied out of the contact sets for sorting. c1 and b1 go with the arbiter's
    /// Body1, c2 and b2 with Body2, which fixes the signs used below.
    /// </summary>
    struct FoundContact
    {
        public ContactKey key;
        public Arbiter arbiter;
        public Collider c1, c2;
        public PhysicsBody b1, b2;
    }

    /// <summary>
    /// The arguments go by position, enter, stay and exit for triggers and then for collisions, so
    /// flag, callback and place must agree.
    /// </summary>
    static readonly ContactMessages<Collider, Collision> Messages = new(
        new(PhysicsMessages.TriggerEnter, static (c, o) => c.OnTriggerEnter(o), "OnTriggerEnter"),
        new(PhysicsMessages.TriggerStay, static (c, o) => c.OnTriggerStay(o), "OnTriggerStay"),
        new(PhysicsMessages.TriggerExit, static (c, o) => c.OnTriggerExit(o), "OnTriggerExit"),
        new(PhysicsMessages.CollisionEnter, static (c, o) => c.OnCollisionEnter(o), "OnCollisionEnter"),
        new(PhysicsMessages.CollisionStay, static (c, o) => c.OnCollisionStay(o), "OnCollisionStay"),
        new(PhysicsMessages.CollisionExit, static (c, o) => c.OnCollisionExit(o), "OnCollisionExit"));

    void FindCollisions()
    {
        // Pairs left from earlier steps must still reach the exit loop when there is no world.
        if (_world is null && _collisionPairs.Count == 0) return;
        _foundContacts.Clear();
        foreach (var pb in _bodies)
        {
            // The arbiter is listed by both bodies, so one body that wants messages is enough to
            // find the pair.
            if ((pb.messages & PhysicsMessages.Collision) == 0) continue;
            foreach (var arb in pb.body.Contacts)
            {
                ref ContactData cd = ref arb.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (arb.Body1.Tag is not PhysicsBody b1 || arb.Body2.Tag is not PhysicsBody b2) continue;
                // Either key may belong to either body, so both ids are passed and ColliderOf
                // looks for a collider owning one of them.
                var c1 = b1.ColliderOf(cd.Key.Key1, cd.Key.Key2);
                var c2 = b2.ColliderOf(cd.Key.Key1, cd.Key.Key2);
                if (c1 is null || c2 is null) continue;
                _foundContacts.Add(new FoundContact { key = ContactKey.Of(c1, c2), arbiter = arb, c1 = c1, c2 = c2, b1 = b1, b2 = b2 });
            }
        }
        // Contacts come out of hash sets; sorting makes the order of messages repeatable.
        if (_foundContacts.Count > 1) _foundContacts.Sort(static (x, y) => x.key.CompareTo(y.key));
        foreach (var f in _foundContacts)
        {
            // Touch refuses a key already handled this step, as when both bodies list the arbiter
            // or a collider has several shapes. It runs before the wish check, so a body that
            // wants only stay messages gets them from the second step on.
            if (!_collisionPairs.Touch(f.key, f.c1, f.c2, false, out var st, out bool isNew)) continue;
            var phase = isNew ? ContactPhase.Enter : ContactPhase.Stay;
            var need = isNew ? PhysicsMessages.CollisionEnter : PhysicsMessages.CollisionStay;
            bool want1 = (f.b1.messages & need) != 0;
            bool want2 = (f.b2.messages & need) != 0;
            if (isNew)
            {
                // Relative velocity as they met, from the velocities before the step.
                ref ContactData cd0 = ref f.arbiter.Handle.Data;
                var point = PhysicsConvert.ToVector3(f.arbiter.Body1.Position + cd0.Contact0.RelativePosition1);
                // If body 1 falls at (0, -5, 0) onto a body at rest, the first side gets (0, 5, 0)
                // and the second the negated value.
                st.relativeVelocity = f.b2.PreVelocityAt(point, _preStamp) - f.b1.PreVelocityAt(point, _preStamp);
            }
            if (!want1 && !want2) continue;
            BuildContacts(f.arbiter, f.c1, f.c2, out var contacts1, out var contacts2, out var impulse);
            if (want1)
                _events.AddCollision(phase, f.c1, f.c2, new Collision { collider = f.c2, thisCollider = f.c1, _contacts = contacts1, relativeVelocity = st.relativeVelocity, impulse = -impulse });
            if (want2)
                _events.AddCollision(phase, f.c2, f.c1, new Collision { collider = f.c1, thisCollider = f.c2, _contacts = contacts2, relativeVelocity = -st.relativeVelocity, impulse = impulse });
        }
        foreach (var st in _collisionPairs.TakeEnded())
        {
            // Exits carry no contacts and a zero impulse, and are queued for both sides without
            // checking their messages.
            _events.AddCollision(ContactPhase.Exit, st.a, st.b, new Collision { collider = st.b, thisCollider = st.a, relativeVelocity = st.relativeVelocity });
            _events.AddCollision(ContactPhase.Exit, st.b, st.a, new Collision { collider = st.a, thisCollider = st.b, relativeVelocity = -st.relativeVelocity });
        }
    }

    /// <summary>Contact points of an arbiter seen from each side. Normals point from body 1 to body 2.</summary>
    static void BuildContacts(Arbiter arb, Collider c1, Collider c2, out ContactPoint[] forFirst, out ContactPoint[] forSecond, out Vector3 impulseOnSecond)
    {
        ref ContactData cd = ref arb.Handle.Data;
        uint mask = cd.UsageMask;
        int n = 0;
        for (int i = 0; i < 4; i++)
            if ((mask & (ContactData.MaskContact0 << i)) != 0) n++;
        // Used slots need not be adjacent: mask bits 0 and 2 give n = 2, and k packs them into
        // entries 0 and 1.
        forFirst = new ContactPoint[n];
        forSecond = new ContactPoint[n];
        impulseOnSecond = Vector3.Zero;
        var p1 = arb.Body1.Position;
        var p2 = arb.Body2.Position;
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (ContactData.MaskContact0 << i)) == 0) continue;
            ref ContactData.Contact c = ref cd.Contact0;
            switch (i)
            {
                case 1: c = ref cd.Contact1; break;
                case 2: c = ref cd.Contact2; break;
                case 3: c = ref cd.Contact3; break;
            }
            var a = PhysicsConvert.ToVector3(p1 + c.RelativePosition1);
            var b = PhysicsConvert.ToVector3(p2 + c.RelativePosition2);
            var normal = PhysicsConvert.ToVector3(c.Normal).SafeNormalize();
            var point = (a + b) * 0.5f;
            // Negative when the shapes overlap: with the normal up, a at height 1.00 on body 1 and
            // b at 0.98 on body 2 give -0.02.
            float separation = Vector3.Dot(b - a, normal);
            impulseOnSecond += normal * c.Impulse;
            forFirst[k] = new ContactPoint { point = point, normal = -normal, separation = separation, impulse = c.Impulse, thisCollider = c1, otherCollider = c2 };
            forSecond[k] = new ContactPoint { point = point, normal = normal, separation = separation, impulse = c.Impulse, thisCollider = c2, otherCollider = c1 };
            k++;
        }
    }

    void FindTriggers()
    {
        if (_triggers.Count == 0 && _triggerPairs.Count == 0) return;
        if (_world is not null)
        {
            var tree = _world.DynamicTree;
            foreach (var t in _triggers)
            {
                if (t._body is null || !t.IsAttached) continue;
                int layer = t.gameObject.layer;
                foreach (var s in t._shapes)
                {
                    _proxies.Clear();
                    // The tree compares bounding boxes, so these are candidates until
                    // NarrowPhase.Overlap confirms them.
                    tree.Query(_proxies, s.WorldBoundingBox);
                    foreach (var proxy in _proxies)
                    {
                        if (proxy is not RigidBodyShape os || os.RigidBody?.Tag is not PhysicsBody opb) continue;
                        if (ReferenceEquals(opb, t._body)) continue;
                        var oc = opb.ColliderOf(os);
                        if (oc is null || ReferenceEquals(oc, t)) continue;
                        // Two triggers: the one with the lower id finds the pair.
                        if (oc.isTrigger && oc._id < t._id) continue;
                        if (!LayersCollide(layer, oc.gameObject.layer)) continue;
                        var key = ContactKey.Of(t, oc);
                        // A pair already confirmed through another shape needs no second exact
                        // test or event.
                        if (_triggerPairs.SeenThisStep(key)) continue;
                        var sb = s.RigidBody!;
                        var ob = os.RigidBody!;
                        if (!NarrowPhase.Overlap(s, os, sb.Orientation, ob.Orientation, sb.Position, ob.Position)) continue;
                        _triggerPairs.Touch(key, t, oc, true, out _, out bool isNew);
                        _events.AddTrigger(isNew ? ContactPhase.Enter : ContactPhase.Stay, t, oc);
                    }
                }
            }
        }
        foreach (var st in _triggerPairs.TakeEnded()) _events.AddTrigger(ContactPhase.Exit, st.a, st.b);
    }
}
