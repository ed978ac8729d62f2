/*
 * Tallies PlayMedium calls in Pulses, which starts at zero and only grows.
 */
using Zentopo.Engine.Services;

namespace Zentopo.Testing.Fakes;

/// <summary>Counts haptic pulses.</summary>
public sealed class FakeHaptics : IHaptics
{
    public int Pulses { get; private set; }
    public void PlayMedium() => Pulses++;
}
