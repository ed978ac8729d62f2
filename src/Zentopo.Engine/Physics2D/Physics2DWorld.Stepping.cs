using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Zentopo.Engine;

// One fixed step, and finding contacts after it.
public sealed partial class Physics2DWorld
{
    protected internal override void OnFixedStep(float dt) => Step(dt);

    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        if (_world is null && _pairs.Count == 0) return;
        if (_inStep) return;
        if (_world is not null)
        {
            PrepareStep(dt);
            _world.Step(dt);
            FinishStep();
        }
        if (_messagesDirty) RefreshMessages();
        _stamp++;
        _events.Clear();
        FindContacts();
        _inStep = true;
        try
        {
            Deliver();
        }
        finally
        {
            _inStep = false;
            _events.Clear();
        }
    }

    public void Advance(float seconds)
    {
        float dt = Engine.Time.fixedDeltaTime;
        int steps = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < steps; i++) Step(dt);
    }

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

    void FindContacts()
    {
        if (_world is not null)
        {
            var found = new List<(Contact contact, Collider2D a, Collider2D b)>();
            foreach (var contact in _world.ContactList)
            {
                if (!contact.IsTouching || !contact.Enabled) continue;
                if (contact.FixtureA?.Tag is not Collider2D ca || contact.FixtureB?.Tag is not Collider2D cb) continue;
                var ba = ca._body;
                var bb = cb._body;
                if (ba is null || bb is null) continue;
                if (((ba.messages | bb.messages) & (PhysicsMessages.Collision2D | PhysicsMessages.Trigger2D)) == 0) continue;
                found.Add((contact, ca, cb));
            }
            found.Sort(static (x, y) =>
            {
                var kx = Key(x.a, x.b);
                var ky = Key(y.a, y.b);
                return kx.Item1 != ky.Item1 ? kx.Item1.CompareTo(ky.Item1) : kx.Item2.CompareTo(ky.Item2);
            });
            foreach (var (contact, ca, cb) in found)
            {
                var key = Key(ca, cb);
                bool isNew = false;
                if (!_pairs.TryGetValue(key, out var st))
                {
                    st = new PairState { a = ca, b = cb, trigger = ca.isTrigger || cb.isTrigger };
                    _pairs.Add(key, st);
                    isNew = true;
                }
                else if (st.stamp == _stamp) continue;
                st.stamp = _stamp;
                contact.GetWorldManifold(out var n, out var pts);
                int count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
                var points = new Vector2[count];
                for (int i = 0; i < count; i++) points[i] = ToV(pts[i]);
                var normal = ToV(n);
                if (isNew)
                {
                    var at = count > 0 ? points[0] : ToV(ca._body!.body.Position);
                    st.relativeVelocity = cb._body!.PreVelocityAt(at) - ca._body!.PreVelocityAt(at);
                    st.normal = normal;
                }
                int kind = isNew ? 0 : 1;
                if (st.trigger)
                {
                    _events.Add(new Pending { kind = kind, trigger = true, self = ca, other = cb });
                    _events.Add(new Pending { kind = kind, trigger = true, self = cb, other = ca });
                }
                else
                {
                    // The manifold normal points from A to B.
                    _events.Add(new Pending { kind = kind, self = ca, other = cb, collision = new Collision2D { collider = cb, otherCollider = ca, relativeVelocity = st.relativeVelocity, normal = -normal, _points = points } });
                    _events.Add(new Pending { kind = kind, self = cb, other = ca, collision = new Collision2D { collider = ca, otherCollider = cb, relativeVelocity = -st.relativeVelocity, normal = normal, _points = points } });
                }
            }
        }
        if (_pairs.Count == 0) return;
        _stale.Clear();
        foreach (var kv in _pairs)
            if (kv.Value.stamp != _stamp) _stale.Add(kv.Key);
        _stale.Sort();
        foreach (var key in _stale)
        {
            var st = _pairs[key];
            _pairs.Remove(key);
            if (st.trigger)
            {
                _events.Add(new Pending { kind = 2, trigger = true, self = st.a, other = st.b });
                _events.Add(new Pending { kind = 2, trigger = true, self = st.b, other = st.a });
            }
            else
            {
                _events.Add(new Pending { kind = 2, self = st.a, other = st.b, collision = new Collision2D { collider = st.b, otherCollider = st.a, relativeVelocity = st.relativeVelocity, normal = -st.normal } });
                _events.Add(new Pending { kind = 2, self = st.b, other = st.a, collision = new Collision2D { collider = st.a, otherCollider = st.b, relativeVelocity = -st.relativeVelocity, normal = st.normal } });
            }
        }
    }

    static (long, long) Key(Collider2D a, Collider2D b) => a._id < b._id ? (a._id, b._id) : (b._id, a._id);

    void Deliver()
    {
        foreach (var e in _events)
        {
            if (!e.self.IsAttached) continue;
            var go = e.self.gameObject;
            var rbGo = e.self._body?.rigidbody is { } rb && rb.IsAttached && !ReferenceEquals(rb.gameObject, go) ? rb.gameObject : null;
            for (int pass = 0; pass < 2; pass++)
            {
                var target = pass == 0 ? go : rbGo;
                if (target is null) continue;
                if (e.trigger)
                {
                    switch (e.kind)
                    {
                        case 0: PhysicsMessageCache.Send(target, PhysicsMessages.TriggerEnter2D, e.other, static (c, o) => c.OnTriggerEnter2D(o), "OnTriggerEnter2D"); break;
                        case 1: PhysicsMessageCache.Send(target, PhysicsMessages.TriggerStay2D, e.other, static (c, o) => c.OnTriggerStay2D(o), "OnTriggerStay2D"); break;
                        default: PhysicsMessageCache.Send(target, PhysicsMessages.TriggerExit2D, e.other, static (c, o) => c.OnTriggerExit2D(o), "OnTriggerExit2D"); break;
                    }
                }
                else
                {
                    switch (e.kind)
                    {
                        case 0: PhysicsMessageCache.Send(target, PhysicsMessages.CollisionEnter2D, e.collision!, static (c, o) => c.OnCollisionEnter2D(o), "OnCollisionEnter2D"); break;
                        case 1: PhysicsMessageCache.Send(target, PhysicsMessages.CollisionStay2D, e.collision!, static (c, o) => c.OnCollisionStay2D(o), "OnCollisionStay2D"); break;
                        default: PhysicsMessageCache.Send(target, PhysicsMessages.CollisionExit2D, e.collision!, static (c, o) => c.OnCollisionExit2D(o), "OnCollisionExit2D"); break;
                    }
                }
            }
        }
    }
}
