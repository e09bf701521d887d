using tevro.engine;

namespace tevro.app;

/// <summary>The configuration asset types of the program's assemblies.</summary>
public static class ConfigTypes
{
    public static IEnumerable<Type> All() =>
        new[] { typeof(ConfigAsset).Assembly, typeof(BaseUserData).Assembly, typeof(GameScenes).Assembly }
            .Distinct()
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(ConfigAsset).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters);
}
