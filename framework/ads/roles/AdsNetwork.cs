namespace tevro.ads;

/// <summary>
/// One ad network's adapter: it starts its SDK in <see cref="Init"/> and makes one displayer per format. Its text
/// form is the network's name in analytics and facade events.
/// </summary>
public abstract class AdsNetwork
{
    protected AdsNetwork(AdsNetworkConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Id = config.id;
        Config = config;
        PlatformConfig = config.PlatformConfig;
    }

    public AdsNetworkID Id { get; }
    public AdsNetworkConfig Config { get; }
    public PlatformConfig PlatformConfig { get; }

    /// <summary>The one displayer per format that this network made.</summary>
    public readonly Dictionary<AdsType, AdsDisplayer> displayers = new();

    /// <summary>Starts the SDK; called once, after every enabled network exists and before any displayer is asked for.</summary>
    public abstract void Init();

    /// <summary>A new displayer for the format; the network initialises it itself. Throws, naming the format, when it serves none.</summary>
    public abstract AdsDisplayer CreateAdsDisplayer(AdsType type, DisplayConfig config);

    /// <summary>The network's displayer of the format, made on the first request; later displays of the format get the same one.</summary>
    public AdsDisplayer RegisterDisplayer(AdsType type, DisplayConfig config)
    {
        if (displayers.TryGetValue(type, out var existing)) return existing;
        var made = CreateAdsDisplayer(type, config) ?? throw new InvalidOperationException($"{this} made no {type} displayer");
        displayers[type] = made;
        return made;
    }
}
