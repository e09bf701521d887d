/*
 * Covers two small settings components on bare scene objects, with only the parts they need
 * attached by hand. The language list is checked against stepped time, the settings panel by what
 * closing it writes to the two effect singletons.
 */
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.popups;

public sealed class LegacyPanelsTests
{
    [Fact]
    public void TheLanguageListClosesTwoSecondsAfterItOpensAndTheSettingsPanelCopiesItsSwitches()
    {
        using var t = TestGame.Create();
        var content = new SceneObject("Languages");
        content.SetActive(false);
        var language = new SceneObject("Language").AddComponent<SettingLanguage>();
        language.contentObj = content;
        language.ShowHideContent();
        Assert.True(content.ActiveSelf);
        // The checks stand on both sides of the 2 s limit: still open at 1.9 s, closed at 2.1 s.
        t.StepSeconds(1.9);
        Assert.True(content.ActiveSelf);
        t.StepSeconds(0.2);
        Assert.False(content.ActiveSelf);

        var panel = new SceneObject("Settings").AddComponent<SettingPanel>();
        panel.m_showDameFx = new SceneObject("Numbers").AddComponent<Toggle>();
        panel.m_showHitFx = new SceneObject("Hits").AddComponent<Toggle>();
        panel.m_showDameFx.On = false;
        panel.m_showHitFx.On = true;
        // Both singletons start out opposite to their switches, one on and one off, so the checks
        // pass only if closing the panel copies each value.
        DamageHintMgr.Ins!.ShowDameInfo = true;
        SpecialEffectsScript.Ins!.IsHitEffectEnable = false;
        panel.CloseSetting();
        Assert.False(DamageHintMgr.Ins.ShowDameInfo);
        Assert.True(SpecialEffectsScript.Ins.IsHitEffectEnable);
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}
