using Zentopo.Engine;

namespace Zentopo.Game.Toys.Butter;

/// <summary>One row of butter pieces.</summary>
public sealed class ButterLine : Component
{
    public Butter[] butters = Array.Empty<Butter>();

    public int Number_Butters => butters.Length;

    /// <summary>Every piece of the row untouched again.</summary>
    public void OnReset()
    {
        foreach (var butter in butters) butter.OnReset();
    }
}
