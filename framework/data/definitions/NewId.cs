using System.Text;
using tevro.engine;

namespace tevro;

/// <summary>Ids of definition records: 0..2147483646, drawn at random or derived from a name.</summary>
public static class NewId
{
    public const int Max = int.MaxValue - 1;

    /// <summary>A uniform draw from the shared random stream.</summary>
    public static int Random() => GameRandom.Range(0, int.MaxValue);

    /// <summary>
    /// The same id for the same name in every run (FNV-1a of the UTF-8 name). Built-in records seeded
    /// at run time use it, so that player data keyed by their ids survives a restart.
    /// </summary>
    public static int FromName(string name)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(name))
        {
            hash ^= b;
            hash *= 16777619u;
        }
        return (int)(hash % int.MaxValue);
    }
}
