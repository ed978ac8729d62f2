/*
 * Keeps every setting as a string in one case-sensitive dictionary, with the int and float members
 * formatting and parsing on top of it in the invariant culture. Each set or delete raises Writes
 * by one, even when it changes nothing. Save only raises Saves and leaves the values alone.
 */
using System.Globalization;
using Zentopo.Engine.Services;

namespace Zentopo.Testing.Fakes;

/// <summary>Stored settings in memory. Counts writes so a test can see that nothing was stored.</summary>
public sealed class FakeKeyValueStore : IKeyValueStore, IKeyValueListing
{
    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public int Writes { get; private set; }
    public int Saves { get; private set; }
    public IReadOnlyDictionary<string, string> Values => _values;

    /// <summary>
    /// Copies the pairs, so the list stays as it was when the store changes later; Values is a live
    /// view instead.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, string>> Entries() => _values.ToList();

    public bool HasKey(string key) => _values.ContainsKey(key);
    public string GetString(string key, string defaultValue = "") => _values.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value)
    {
        Writes++;
        _values[key] = value;
    }

    /// <summary>
    /// Text that does not parse gives the default, as a missing key does: a stored "1.5" reads as
    /// 1.5 through GetFloat but as defaultValue here.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : defaultValue;

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        Writes++;
        _values.Remove(key);
    }

    public void DeleteAll()
    {
        Writes++;
        _values.Clear();
    }

    public void Save() => Saves++;
}
