using tevro.engine;

namespace tevro;

/// <summary>Plain configuration asset base; no asset of the framework derives from it.</summary>
public abstract class BaseConfigAsset : ConfigAsset;
