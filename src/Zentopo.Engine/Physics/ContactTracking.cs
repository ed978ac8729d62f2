namespace Zentopo.Engine;

// Contact tracking and delivery shared by the 3D and the 2D world. Each world finds touching
// pairs its own way after a step; from there on both follow the same rules: a pair is reported
// once per step, enter on the first step it touches, stay on every later one, exit on the first
// step it no longer does; messages wait until the step is over and then reach the collider's
// object and, when it is another one, the object of the rigid body it moves with.

/// <summary>What the shared tracking needs to know about a collider.</summary>
internal interface IContactCollider
{
    /// <summary>Unique among the colliders of one world; orders pairs so messages come in a repeatable order.</summary>
    long ContactId { get; }

    /// <summary>The rigid body the collider moves with, if any.</summary>
    Component? ContactBody { get; }
}

/// <summary>A pair of colliders, lower id first.</summary>
internal readonly struct ContactKey : IEquatable<ContactKey>, IComparable<ContactKey>
{
    public readonly long A, B;

    ContactKey(long a, long b)
    {
        A = a;
        B = b;
    }

    public static ContactKey Of(IContactCollider x, IContactCollider y)
    {
        long a = x.ContactId, b = y.ContactId;
        return a < b ? new ContactKey(a, b) : new ContactKey(b, a);
    }

    public bool Equals(ContactKey o) => A == o.A && B == o.B;
    public override bool Equals(object? obj) => obj is ContactKey k && Equals(k);
    public override int GetHashCode() => HashCode.Combine(A, B);
    public int CompareTo(ContactKey o) => A != o.A ? A.CompareTo(o.A) : B.CompareTo(o.B);
}

/// <summary>One touching pair, from the step it starts touching until the step it stops.</summary>
internal class ContactPair<TCollider>
    where TCollider : class
{
    /// <summary>The two colliders in the order the pair was first found.</summary>
    public TCollider a = null!, b = null!;
    public bool trigger;
    internal int stamp;
}

/// <summary>The touching pairs of one world, step by step.</summary>
internal sealed class ContactPairs<TCollider, TPair>
    where TCollider : class, IContactCollider
    where TPair : ContactPair<TCollider>, new()
{
    readonly Dictionary<ContactKey, TPair> _pairs = new();
    readonly List<ContactKey> _stale = new();
    readonly List<TPair> _ended = new();
    int _stamp;

    public int Count => _pairs.Count;

    /// <summary>Starts a step: pairs not touched again before <see cref="TakeEnded"/> have ended.</summary>
    public void BeginStep() => _stamp++;

    /// <summary>Whether the pair was already reported in this step.</summary>
    public bool SeenThisStep(ContactKey key) => _pairs.TryGetValue(key, out var pair) && pair.stamp == _stamp;

    /// <summary>
    /// Marks a pair as touching in this step. False when it was already reported in this step;
    /// otherwise <paramref name="isNew"/> tells whether it starts touching now.
    /// </summary>
    public bool Touch(ContactKey key, TCollider a, TCollider b, bool trigger, out TPair pair, out bool isNew)
    {
        isNew = false;
        if (!_pairs.TryGetValue(key, out pair!))
        {
            pair = new TPair { a = a, b = b, trigger = trigger };
            _pairs.Add(key, pair);
            isNew = true;
        }
        else if (pair.stamp == _stamp) return false;
        pair.stamp = _stamp;
        return true;
    }

    /// <summary>Removes the pairs that did not touch in this step and lists them in key order (valid until the next call).</summary>
    public List<TPair> TakeEnded()
    {
        _ended.Clear();
        if (_pairs.Count == 0) return _ended;
        _stale.Clear();
        foreach (var kv in _pairs)
            if (kv.Value.stamp != _stamp) _stale.Add(kv.Key);
        if (_stale.Count == 0) return _ended;
        _stale.Sort();
        foreach (var key in _stale)
        {
            _ended.Add(_pairs[key]);
            _pairs.Remove(key);
        }
        return _ended;
    }

    public void Clear() => _pairs.Clear();
}

internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}

/// <summary>One message a component can handle: the flag that says it does, the call, and its name for the log.</summary>
internal readonly record struct ContactMessage<TArg>(PhysicsMessages Flag, Action<Component, TArg> Call, string Name);

/// <summary>The enter, stay and exit messages of one world, for triggers and for collisions.</summary>
internal sealed class ContactMessages<TCollider, TCollision>(
    ContactMessage<TCollider> triggerEnter, ContactMessage<TCollider> triggerStay, ContactMessage<TCollider> triggerExit,
    ContactMessage<TCollision> collisionEnter, ContactMessage<TCollision> collisionStay, ContactMessage<TCollision> collisionExit)
{
    public ContactMessage<TCollider> Trigger(ContactPhase phase) => phase switch
    {
        ContactPhase.Enter => triggerEnter,
        ContactPhase.Stay => triggerStay,
        _ => triggerExit,
    };

    public ContactMessage<TCollision> Collision(ContactPhase phase) => phase switch
    {
        ContactPhase.Enter => collisionEnter,
        ContactPhase.Stay => collisionStay,
        _ => collisionExit,
    };
}

/// <summary>Contact messages queued during a step and delivered, in queue order, after it.</summary>
internal sealed class ContactEvents<TCollider, TCollision>(ContactMessages<TCollider, TCollision> messages)
    where TCollider : Component, IContactCollider
    where TCollision : class
{
    struct Pending
    {
        public ContactPhase phase;
        public TCollider self, other;
        public TCollision? collision;
    }

    readonly List<Pending> _events = new();

    public int Count => _events.Count;

    public void Clear() => _events.Clear();

    /// <summary>A trigger message for each of the two colliders, about the other.</summary>
    public void AddTrigger(ContactPhase phase, TCollider a, TCollider b)
    {
        _events.Add(new Pending { phase = phase, self = a, other = b });
        _events.Add(new Pending { phase = phase, self = b, other = a });
    }

    /// <summary>A collision message for <paramref name="self"/>.</summary>
    public void AddCollision(ContactPhase phase, TCollider self, TCollider other, TCollision collision) =>
        _events.Add(new Pending { phase = phase, self = self, other = other, collision = collision });

    /// <summary>
    /// Sends every queued message to the collider's object, then to its rigid body's object when
    /// that is another one. A collider that left its object in the meantime gets nothing.
    /// </summary>
    public void Deliver()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!e.self.IsAttached) continue;
            var go = e.self.gameObject;
            var bodyGo = e.self.ContactBody is { } body && body.IsAttached && !ReferenceEquals(body.gameObject, go) ? body.gameObject : null;
            if (e.collision is null)
            {
                var m = messages.Trigger(e.phase);
                PhysicsMessageCache.Send(go, m.Flag, e.other, m.Call, m.Name);
                if (bodyGo is not null) PhysicsMessageCache.Send(bodyGo, m.Flag, e.other, m.Call, m.Name);
            }
            else
            {
                var m = messages.Collision(e.phase);
                PhysicsMessageCache.Send(go, m.Flag, e.collision, m.Call, m.Name);
                if (bodyGo is not null) PhysicsMessageCache.Send(bodyGo, m.Flag, e.collision, m.Call, m.Name);
            }
        }
    }
}
