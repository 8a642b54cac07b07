/*
 * Keeps current values in a dictionary and the history of SetInt calls in a list, so writing one
 * key twice leaves one value but two entries.
 */
using Cindrel.Platform;

namespace Cindrel.Headless;

/// <summary>The store in memory, recording every write in order so tests can read what a step wrote.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public List<(string Key, int Value)> Writes { get; } = [];

    public IReadOnlyDictionary<string, int> Values => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// A missing key reads as 0, the same as a stored 0; HasKey tells them apart.
    /// </summary>
    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Writes.Add((key, value));
    }

    public static MemoryStore With(params (string Key, int Value)[] entries)
    {
        var store = new MemoryStore();
        foreach (var (key, value) in entries)
        {
            // Bypasses SetInt so seeded values do not appear in Writes; a repeated key keeps its
            // last value.
            store.values[key] = value;
        }
        return store;
    }
}
