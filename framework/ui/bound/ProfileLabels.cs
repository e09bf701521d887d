using tevro.engine;

namespace tevro;

/// <summary>
/// The text of one player attribute on a plain and a rich label (either may be absent). Hooks: OnEnable follows
/// the attribute (shown at once); OnDisable stops. With no attribute it shows what the scene holds.
/// </summary>
public class UIUserAttribute : Component, IObserver
{
    public UserAttributeId attribute = new();
    public Label? target;
    public Label? tmTarget;

    protected override void OnEnable()
    {
        if (attribute != -1) UserData.Ins?.Subscribe(this, attribute.ToString());
    }

    protected override void OnDisable()
    {
        if (attribute != -1) UserData.Ins?.Unsubscribe(this);
    }

    public virtual void OnNotify(IObservable data, string[] scopes)
    {
        var text = UserData.Attr(attribute).ToText() ?? "";
        if (target is not null) target.Text = text;
        if (tmTarget is not null) tmTarget.Text = text;
    }
}

/// <summary>The player's public profile id. Hooks: OnEnable follows "Profile" (shown at once); OnDisable stops.</summary>
public class UIProfileID : Component
{
    public Label? profileId;
    private UserData? _record;

    protected override void OnEnable()
    {
        if (UserData.Ins is not { } profile) return;
        _record = profile;
        profile.Subscribe(UserData.kProfile, Show);
    }

    protected override void OnDisable()
    {
        _record?.Unsubscribe(UserData.kProfile, Show);
        _record = null;
    }

    private void Show(BaseUserData _)
    {
        if (profileId is not null) profileId.Text = UserData.ProfileId;
    }
}

/// <summary>An unlock condition's name between a prefix and a suffix (translation keys or plain texts).</summary>
public class UIUnlockInfo : Component
{
    public Label? target;
    public string prefix = "";
    public string suffix = "";
    public UnlockConditionDetail? unlockCondition;

    public void SetUnlockId(int unlockConditionId)
    {
        if (unlockCondition is null || unlockCondition.id != unlockConditionId)
            unlockCondition = UnlockContentAsset.Ins?.FindCondition(unlockConditionId);
        if (target is null) return;
        target.Text = Localized(prefix) + (unlockCondition?.name ?? "") + Localized(suffix);
    }

    private static string Localized(string text) => string.IsNullOrEmpty(text) ? "" : text.ToLocalized(true);
}

/// <summary>Marks a screen as a place the offers listen to: entered while this is enabled, left when it is disabled.</summary>
public class UILocation : Component
{
    public LocationId location = new();

    protected override void OnEnable() => CoreHandler.EnterLocation(location);

    protected override void OnDisable() => CoreHandler.ExitLocation(location);
}
