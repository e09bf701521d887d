namespace tevro;

/// <summary>The player's lock state of one game feature, bound to its definition by id.</summary>
[Serializable]
public class Feature
{
    public int id;
    public bool locked;
    private FeatureConfig? _config;

    public Feature() { }

    public Feature(FeatureConfig config)
    {
        id = config.id;
        locked = config.locked;
        _config = config;
    }

    public int Id => id;
    public bool Locked => locked;
    public bool Unlocked => !locked;

    /// <summary>The definition, kept once found; none when it is gone.</summary>
    public FeatureConfig? Config => _config ??= GameDefinitionAsset.Ins?.FindFeature(id);

    /// <summary>Unlocks the feature and announces it under its name, also when it was unlocked already.</summary>
    public void Unlock()
    {
        locked = false;
        if (UserData.Ins is not { } profile) return;
        if (Config is { } config) profile.DirtyAndNotify(config.name);
        else profile.dirty = true;
    }

    public override string ToString() => Config?.name ?? "";
}
