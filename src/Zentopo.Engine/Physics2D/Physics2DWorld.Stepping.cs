/*
 * Runs one physics step and turns the contacts left after it into enter, stay and exit messages.
 * Step pushes transforms and forces in, lets the library advance and writes poses back;
 * FindContacts then matches touching colliders against the pairs held in _pairs and queues events.
 * The queue is delivered once gathering is finished, so handlers that add or remove colliders do
 * not disturb the walk over the contacts. _inStep is set during that delivery.
 */
using Vector2 = System.Numerics.Vector2;

namespace Zentopo.Engine;

// One fixed step, and finding contacts after it.
public sealed partial class Physics2DWorld
{
    protected internal override void OnFixedStep(float dt) => Step(dt);

    public void Step(float dt)
    {
        // The negated test also turns away NaN.
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        // Without a world a step still runs while pairs remain, so that their exit messages can go
        // out.
        if (_world is null && _pairs.Count == 0) return;
        // A message handler that calls Step gets no step: a nested one would clear the events
        // being delivered.
        if (_inStep) return;
        if (_world is not null)
        {
            PrepareStep(dt);
            _world.Step(dt);
            FinishStep();
        }
        // The masks must be current before FindContacts, which uses them to drop contacts without
        // listeners.
        if (_messagesDirty) RefreshMessages();
        _pairs.BeginStep();
        _events.Clear();
        FindContacts();
        _inStep = true;
        try
        {
            _events.Deliver();
        }
        finally
        {
            // Reset even if delivery throws, since a flag left set would block later steps.
            _inStep = false;
            _events.Clear();
        }
    }

    public void Advance(float seconds)
    {
        float dt = Engine.Time.fixedDeltaTime;
        // The small tolerance swallows rounding error: a quotient of 5.00001 gives 5 steps, not 6,
        // while 2.5 still rounds up to 3. Zero or negative time gives none.
        int steps = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < steps; i++) Step(dt);
    }

    /// <summary>
    /// Merges the masks of the rigid body's object and of its attached colliders' objects into one
    /// per body, so that FindContacts can rule out a contact with a bit test instead of looking at
    /// scripts.
    /// </summary>
    void RefreshMessages()
    {
        _messagesDirty = false;
        foreach (var b in _bodies)
        {
            var m = PhysicsMessages.None;
            if (b.rigidbody is { } rb && rb.IsAttached) m |= PhysicsMessageCache.OfObject(rb.gameObject);
            foreach (var c in b.colliders)
                if (c.IsAttached) m |= PhysicsMessageCache.OfObject(c.gameObject);
            b.messages = m;
        }
    }

    static readonly ContactMessages<Collider2D, Collision2D> Messages = new(
        new(PhysicsMessages.TriggerEnter2D, static (c, o) => c.OnTriggerEnter2D(o), "OnTriggerEnter2D"),
        new(PhysicsMessages.TriggerStay2D, static (c, o) => c.OnTriggerStay2D(o), "OnTriggerStay2D"),
        new(PhysicsMessages.TriggerExit2D, static (c, o) => c.OnTriggerExit2D(o), "OnTriggerExit2D"),
        new(PhysicsMessages.CollisionEnter2D, static (c, o) => c.OnCollisionEnter2D(o), "OnCollisionEnter2D"),
        new(PhysicsMessages.CollisionStay2D, static (c, o) => c.OnCollisionStay2D(o), "OnCollisionStay2D"),
        new(PhysicsMessages.CollisionExit2D, static (c, o) => c.OnCollisionExit2D(o), "OnCollisionExit2D"));

    void FindContacts()
    {
        if (_world is not null)
        {
            _found.Clear();
            // The list's own enumerator is a class: walking the ring by hand keeps a step allocation-free.
            var head = _world.ContactList;
            // The list is a ring around a head entry that is no contact itself, so the walk starts
            // after it and ends on coming back to it.
            for (var contact = head.Next; contact is not null && contact != head; contact = contact.Next)
            {
                if (!contact.IsTouching || !contact.Enabled) continue;
                if (contact.FixtureA?.Tag is not Collider2D ca || contact.FixtureB?.Tag is not Collider2D cb) continue;
                var ba = ca._body;
                var bb = cb._body;
                if (ba is null || bb is null) continue;
                // Neither body listens to any 2D message, so the contact is dropped before the
                // sorting and pair tracking.
                if (((ba.messages | bb.messages) & (PhysicsMessages.Collision2D | PhysicsMessages.Trigger2D)) == 0) continue;
                _found.Add((ContactKey.Of(ca, cb), contact, ca, cb));
            }
            // Contacts come out in the library's order; sorting makes the order of messages repeatable.
            _found.Sort(static (x, y) => x.key.CompareTo(y.key));
            foreach (var (key, contact, ca, cb) in _found)
            {
                if (!_pairs.Touch(key, ca, cb, ca.isTrigger || cb.isTrigger, out var st, out bool isNew)) continue;
                contact.GetWorldManifold(out var n, out var pts);
                int count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
                var normal = ToV(n);
                if (isNew)
                {
                    // Without contact points, the position of A's body serves as the place to
                    // measure speed.
                    var at = count > 0 ? ToV(pts[0]) : ToV(ca._body!.body.Position);
                    // Uses the velocities PrepareStep noted, because the solver has by now changed
                    // the real ones. If A moved at (3,0) towards a resting B, this gives (-3,0).
                    // It is measured on enter and reused for stay and exit.
                    st.relativeVelocity = cb._body!.PreVelocityAt(at) - ca._body!.PreVelocityAt(at);
                    st.normal = normal;
                }
                var phase = isNew ? ContactPhase.Enter : ContactPhase.Stay;
                if (st.trigger)
                {
                    var listens = isNew ? PhysicsMessages.TriggerEnter2D : PhysicsMessages.TriggerStay2D;
                    if (((ca._body!.messages | cb._body!.messages) & listens) != 0) _events.AddTrigger(phase, ca, cb);
                }
                else
                {
                    // Bodies resting against each other touch every step: their messages are made only
                    // when one side listens for that phase, so a heap at rest allocates nothing.
                    var wanted = isNew ? PhysicsMessages.CollisionEnter2D : PhysicsMessages.CollisionStay2D;
                    if (((ca._body!.messages | cb._body!.messages) & wanted) == 0) continue;
                    var points = new Vector2[count];
                    for (int i = 0; i < count; i++) points[i] = ToV(pts[i]);
                    // The manifold normal points from A to B.
                    _events.AddCollision(phase, ca, cb, new Collision2D { collider = cb, otherCollider = ca, relativeVelocity = st.relativeVelocity, normal = -normal, _points = points });
                    // B gets the mirrored view: colliders swapped, velocity and normal negated, so
                    // the normal points towards the receiver on both sides. Both messages share
                    // one points array.
                    _events.AddCollision(phase, cb, ca, new Collision2D { collider = ca, otherCollider = cb, relativeVelocity = -st.relativeVelocity, normal = normal, _points = points });
                }
            }
            _found.Clear();
        }
        // An ended pair has no manifold to read, so exit messages reuse the normal and velocity
        // stored on enter and are given no points. This runs without a world too.
        foreach (var st in _pairs.TakeEnded())
        {
            if (st.trigger)
            {
                _events.AddTrigger(ContactPhase.Exit, st.a, st.b);
            }
            else
            {
                _events.AddCollision(ContactPhase.Exit, st.a, st.b, new Collision2D { collider = st.b, otherCollider = st.a, relativeVelocity = st.relativeVelocity, normal = -st.normal });
                _events.AddCollision(ContactPhase.Exit, st.b, st.a, new Collision2D { collider = st.a, otherCollider = st.b, relativeVelocity = -st.relativeVelocity, normal = st.normal });
            }
        }
    }
}
