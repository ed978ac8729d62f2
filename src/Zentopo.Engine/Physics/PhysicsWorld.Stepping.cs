namespace Zentopo.Engine;

// One fixed step and what runs around it.
public sealed partial class PhysicsWorld
{
    protected internal override void OnFixedStep(float dt) => Step(dt);

    /// <summary>
    /// Runs one physics step of <paramref name="dt"/> seconds: sync, forces, world step, write-back,
    /// then trigger and collision messages.
    /// </summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        FlushPending();
        if (_world is null && _collisionPairs.Count == 0 && _triggerPairs.Count == 0) return;
        if (_inStep)
        {
            Engine.Log.LogWarning("A physics step was asked for from inside a physics message; ignored.");
            return;
        }
        if (_world is not null)
        {
            PrepareStep(dt);
            // The filter costs a call per touching pair; without triggers or ignored layers it has nothing to do.
            var filter = _triggers.Count > 0 || _layersEdited ? _filter : null;
            if (!ReferenceEquals(_world.BroadPhaseFilter, filter)) _world.BroadPhaseFilter = filter;
            _world.Step(dt, false);
            FinishStep();
        }
        if (_messagesDirty) RefreshMessages();
        _collisionPairs.BeginStep();
        _triggerPairs.BeginStep();
        _events.Clear();
        FindCollisions();
        FindTriggers();
        _inStep = true;
        try
        {
            _events.Deliver();
        }
        finally
        {
            _inStep = false;
            _events.Clear();
        }
    }

    /// <summary>Steps the physics alone for <paramref name="seconds"/> in fixed steps (tests and tools).</summary>
    public void Advance(float seconds)
    {
        float dt = Engine.Time.fixedDeltaTime;
        int steps = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < steps; i++) Step(dt);
    }

    void RefreshMessages()
    {
        _messagesDirty = false;
        bool any = false;
        foreach (var pb in _bodies)
        {
            var m = PhysicsMessages.None;
            if (pb.rigidbody is { } rb && rb.IsAttached) m |= PhysicsMessageCache.OfObject(rb.gameObject);
            foreach (var c in pb.colliders)
                if (c.IsAttached) m |= PhysicsMessageCache.OfObject(c.gameObject);
            pb.messages = m;
            if ((m & PhysicsMessages.Collision) != 0) any = true;
        }
        _wantsRelativeVelocity = any;
    }
}
