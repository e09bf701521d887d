using tevro.engine;

namespace tevro.app;

/// <summary>The configuration the program reads while it starts.</summary>
public static class ConfigTypes
{
    /// <summary>
    /// The assets the start reads before the main scene shows, in the order it first reads them, read whole on
    /// workers from the program's first moment (<see cref="Assets.ReadAhead"/>); an asset missing here is read when
    /// it is first asked for, as always. The game's configuration is by far the largest, and the check that refuses a
    /// start on a broken one asks for it before the first frame.
    /// </summary>
    public static IReadOnlyList<(string Path, Type Type)> ReadAtStart { get; } =
    [
        Singleton<Profiles>(), Singleton<GameConfig>(), Singleton<SafeValueConfig>(),
        (LocalizationTable.AssetPath, typeof(LocalizationTable)), Singleton<GlobalConfig>(), Singleton<ThirdPartyConfig>(),
        (LocalDataConfig.AssetPath, typeof(LocalDataConfig)), Singleton<UserPropertyAsset>(), Singleton<GameDefinitionAsset>(),
        Singleton<IAPPackageAsset>(), Singleton<LayerAsset>(), Singleton<UnlockContentAsset>(), Singleton<StatProgressAsset>(),
        Singleton<QuestAsset>(), Singleton<ItemAsset>(), Singleton<ShopAsset>(), Singleton<OnlineRewardAsset>(),
        Singleton<TutorialAsset>(),
    ];

    private static (string, Type) Singleton<T>() => ("GameAssets/" + typeof(T).Name, typeof(T));
}
