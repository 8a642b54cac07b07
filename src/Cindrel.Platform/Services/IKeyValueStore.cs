namespace Cindrel.Platform;

/// <summary>The persistent store of named 32-bit integers. A key never written reads as 0.</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key);
    void SetInt(string key, int value);
}
