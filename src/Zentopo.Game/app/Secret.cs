namespace Zentopo.Game.App;

/// <summary>
/// A configured secret (an SDK key, an account token). It never prints itself: ToString and
/// string interpolation give a mask, so a secret that ends up in a log line shows nothing.
/// </summary>
public sealed class Secret : IEquatable<Secret>
{
    readonly string _value;

    public Secret(string value) => _value = value ?? "";

    /// <summary>The value itself, for the one service that needs it.</summary>
    public string Reveal() => _value;

    public int Length => _value.Length;
    public bool IsEmpty => _value.Length == 0;

    /// <summary>A mask that tells only whether a value is set and how long it is.</summary>
    public override string ToString() => _value.Length == 0 ? "(not set)" : $"***({_value.Length} chars)";

    public bool Equals(Secret? other) => other is not null && string.Equals(_value, other._value, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is Secret s && Equals(s);
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(_value);
}
