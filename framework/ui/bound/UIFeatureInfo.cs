using tevro.engine;

namespace tevro;

/// <summary>
/// A gate on a feature's interface: the node shows while the feature is unlocked (and while locked too when
/// <see cref="hideOnLocked"/> is off), the lock node while it is locked, the buttons act only while it is unlocked,
/// and the label tells how to unlock it. Hooks: OnEnable finds the player's entry and follows it under the
/// feature's name, shown at once; OnDisable stops. Without an entry it leaves the scene as it is and says so once.
/// </summary>
public class UIFeatureInfo : Component
{
    public SceneObject? uiNode;
    public SceneObject? lockNode;
    public KitButton[] buttons = Array.Empty<KitButton>();
    public FeatureId featureId = new();
    public bool hideOnLocked = true;
    public Label? lockDescriptionText;

    private LocalizedLabel? _lockDescriptionLoc;
    private bool _lookedUp, _missingLogged;
    private UserData? _record;
    private string _scope = "";

    public Feature? feature { get; private set; }

    protected override void OnEnable()
    {
        feature = UserData.Ins?.FindFeature(featureId);
        if (feature is null || UserData.Ins is not { } profile)
        {
            if (_missingLogged) return;
            _missingLogged = true;
            Log.Warning($"UIFeatureInfo: the feature {featureId.id} is not in the player's profile; {SceneObject.Name} stays as the scene made it");
            return;
        }
        _record = profile;
        _scope = feature.ToString();
        profile.Subscribe(_scope, OnFeatureUpdated);
    }

    protected override void OnDisable()
    {
        _record?.Unsubscribe(_scope, OnFeatureUpdated);
        _record = null;
    }

    public virtual void OnFeatureUpdated(BaseUserData record)
    {
        if (feature is null) return;
        var locked = feature.Locked;
        uiNode?.SetActive(!locked || !hideOnLocked);
        lockNode?.SetActive(locked);
        foreach (var button in buttons)
            if (button is { IsAlive: true }) button.Interactable = !locked;
        ShowLockDescription(feature.Config?.description ?? "");
    }

    private void ShowLockDescription(string description)
    {
        if (lockDescriptionText is null) return;
        if (!_lookedUp)
        {
            _lockDescriptionLoc = lockDescriptionText.GetComponent<LocalizedLabel>();
            _lookedUp = true;
        }
        if (_lockDescriptionLoc is not null) _lockDescriptionLoc.Term = description;
        else lockDescriptionText.Text = description;
    }
}
