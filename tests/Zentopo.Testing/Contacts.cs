using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Testing;

/// <summary>
/// Collision messages delivered by hand, for the cases a physics run cannot aim at: a contact of a
/// chosen impulse, or several contacts that begin in one step.
/// </summary>
public static class Contacts
{
    /// <summary>A collision as <paramref name="self"/> would see it, against <paramref name="other"/>, with the step's impulse.</summary>
    public static Collision Make(Collider self, Collider other, Vector3 impulse = default) =>
        new() { thisCollider = self, collider = other, impulse = impulse };

    /// <summary>Tells every component on <paramref name="self"/>'s object that a collision with <paramref name="other"/> began.</summary>
    public static void Begin(Collider self, Collider other, float impulse = 0f)
    {
        var collision = Make(self, other, new Vector3(0f, impulse, 0f));
        foreach (var c in self.gameObject.GetComponents<Component>()) c.OnCollisionEnter(collision);
    }
}
