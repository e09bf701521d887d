using tevro.engine;

namespace tevro.app;

/// <summary>The configuration the program reads while it starts.</summary>
public static class ConfigTypes
{
    /// <summary>
    /// The asset types the start reads, roughly in its order. Working out how to read types nobody reads yet
    /// only makes garbage for the collector, so the rest are left to their first read; a type missing here is
    /// read as before, only without its reader made ahead.
    /// </summary>
    public static IReadOnlyList<Type> ReadAtStart { get; } =
    [
        typeof(LocalizationTable), typeof(GlobalConfig), typeof(Profiles), typeof(ThirdPartyConfig),
        typeof(LocalDataConfig), typeof(SafeValueConfig), typeof(GameDefinitionAsset), typeof(UserPropertyAsset),
        typeof(LayerAsset), typeof(UnlockContentAsset), typeof(StatProgressAsset), typeof(QuestAsset),
        typeof(ItemAsset), typeof(GameConfig), typeof(TutorialAsset),
    ];
}
