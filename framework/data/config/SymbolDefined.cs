namespace tevro;

/// <summary>Which optional outside SDKs a build compiles in; read by build tooling only.</summary>
[Serializable]
public class SymbolDefined
{
    public bool adNetworkSdk1;
    public bool adNetworkSdk2;
    public bool adNetworkSdk3;
    public bool nativeAdPlugin;
    public bool attributionSdk1;
    public bool attributionSdk2;
    public bool socialSdk;
    public bool instantGames;
    public bool instantGamesAds;
    public bool publisherSdk;
    public bool appStoreSdk;
    public bool appStoreAdMediation;
    public bool gameAnalyticsSdk;
    public bool adMediationSdk;
}
