using tevro.engine;
using tevro.testkit;

namespace tevro.tests.ui.widgets;

public sealed class LanguageScrollerTests : IDisposable
{
    private readonly TestGame _t = TestGame.Create();
    private readonly Localizer _localizer;

    public LanguageScrollerTests() => UIKit.For(_t.Game).Localizer = _localizer = Localizer.Load();

    public void Dispose() => _t.Dispose();

    private UILanguageScroller Picker()
    {
        var picker = _t.Object("Picker").AddComponent<UILanguageScroller>();
        picker.container = _t.Object("Rows", picker.SceneObject);
        var row = _t.Object("Row", picker.container);
        var ui = row.AddComponent<UILanguageButton>();
        ui.button = row.AddComponent<KitButton>();
        ui.nameText = _t.Object("Name", row).AddComponent<Label>();
        ui.nameText.AddComponent<LocalizedLabel>();
        ui.highlightNode = _t.Object("Highlight", row);
        _t.Step();
        return picker;
    }

    private static string Names(UILanguageScroller picker) =>
        string.Join(" ", picker.container!.Children.Select(c => c.Find("Name")!.GetComponent<Label>()!.Text + (c.Find("Highlight")!.ActiveSelf ? "*" : "")));

    [Fact]
    public void ThePlayersLanguageIsMarkedOnTopAndConfirmingAnotherSwitchesToIt()
    {
        UserData.Language = "French";
        _localizer.SetLanguage("French");
        var picker = Picker();
        Assert.Equal("Français* English", Names(picker));

        picker.Confirm();
        Assert.Equal("French", _localizer.Language);
        picker.container!.GetChild(1).GetComponent<KitButton>()!.PerformClick();
        Assert.Equal("Français English*", Names(picker));
        picker.Confirm();

        Assert.Equal(("English", "English"), (_localizer.Language, UserData.Language));
    }

    [Fact]
    public void ALanguageMissingFromTheListMarksNothingAndConfirmsNothing()
    {
        UserData.Language = "Klingon";
        var picker = Picker();

        Assert.Equal("English Français", Names(picker));
        picker.Confirm();
        Assert.Equal(("English", "Klingon"), (_localizer.Language, UserData.Language));
        Assert.Contains(_t.Log.Warnings, w => w.Contains("'Klingon' is not in the list"));
    }
}
