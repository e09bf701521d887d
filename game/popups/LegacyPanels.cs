using tevro;
using tevro.engine;

/// <summary>The older offline-income panel: shows the sum; the doubled collect is offered only with a rewarded ad loaded.</summary>
public sealed class ResumeController : Component
{
    public Label? m_earnedText;
    public KitButton? collectX2;

    public void Show(string text)
    {
        SceneObject.SetActive(true);
        if (m_earnedText is not null) m_earnedText.Text = text;
        if (collectX2 is not null) collectX2.Interactable = tevro.ads.Ads.IsAvailable(tevro.ads.AdsType.REWARDED);
    }
}

/// <summary>The older settings panel: its two switches turn the damage numbers and the hit effects on or off.</summary>
public sealed class SettingPanel : Component
{
    public Toggle? m_showDameFx;
    public Toggle? m_showHitFx;

    public void CloseSetting()
    {
        if (m_showDameFx is not null && DamageHintMgr.Ins is { } hints) hints.ShowDameInfo = m_showDameFx.On;
        if (m_showHitFx is not null && SpecialEffectsScript.Ins is { } effects) effects.IsHitEffectEnable = m_showHitFx.On;
        SceneObject.SetActive(false);
        if (GameManager.Live is { } core) core.isTouchEnable = true;
    }
}

/// <summary>A language list that opens on a click and closes by itself after <see cref="timeClose"/> seconds.</summary>
public sealed class SettingLanguage : Component
{
    public SceneObject? contentObj;
    public float timer;
    public float timeClose = 2f;

    public void ShowHideContent()
    {
        if (contentObj is null) return;
        contentObj.SetActive(!contentObj.ActiveSelf);
        timer = 0;
    }

    protected override void Update()
    {
        if (contentObj is not { ActiveSelf: true }) return;
        timer += Time.DeltaTime;
        if (timer >= timeClose) contentObj.SetActive(false);
    }
}
