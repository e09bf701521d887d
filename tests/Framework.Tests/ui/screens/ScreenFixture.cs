using System.Numerics;
using tevro.engine;
using tevro.testkit;

namespace tevro.tests.ui.screens;

/// <summary>A popup that writes its hooks and parameters into a shared log.</summary>
public class ProbePopup : BasePopup
{
    public static readonly List<string> Hooks = new();
    public object[]? Received;

    public override void SetParams(object[] @params)
    {
        Received = @params;
        Hooks.Add($"{Popup.PopupName} SetParams");
    }

    public override void OnShow() => Hooks.Add($"{Popup.PopupName} OnShow");
    public override void OnHide()
    {
        Hooks.Add($"{Popup.PopupName} OnHide");
        base.OnHide();
    }
}

/// <summary>Reads its first parameter without looking, as a careless screen would.</summary>
public sealed class RawLevelPopup : ProbePopup
{
    public int Level;
    public override void SetParams(object[] @params) => Level = (int)@params[0];
}

/// <summary>Checks its parameters first and keeps its default.</summary>
public sealed class CheckedLevelPopup : ProbePopup
{
    public int Level = 1;
    public override void SetParams(object[] @params)
    {
        if (HasParams(@params, 1)) Level = (int)@params[0];
    }
}

public sealed class ProbeGamePopup : GamePopup<ProbeGamePopup>
{
    public static ProbeGamePopup? Show(int level) => ShowOnce(PopupTable.NormalLevelUp, level);
}

public sealed class ProbeDrawer : BaseDrawer
{
    public bool keepOpen;
    public override bool CheckWillClose() => !keepOpen;
}

public sealed class ProbeToast : BaseToast { }

public sealed class ProbeTooltip : BaseTooltip { }

/// <summary>A test game with instant kit animations and the probe templates in the popup database.</summary>
public sealed class ScreenFixture : IDisposable
{
    public static readonly string[] Names = { "A", "B", "C", "N", "E", "F" };
    public const string Toast = "probe-toast";
    public const string PlainToast = "probe-plain-toast";
    public const string Tooltip = "probe-tooltip";
    public const string Raw = "probe-raw";
    public const string Checked = "probe-checked";

    public ScreenFixture()
    {
        ProbePopup.Hooks.Clear();
        T = TestGame.Create();
        Kit = UIKit.For(T.Game);
        Kit.InstantAnimations = true;
        foreach (var name in Names) PopupDatabase.Register(name, p => p.AddComponent<ProbePopup>());
        PopupDatabase.Register(Raw, p => p.AddComponent<RawLevelPopup>());
        PopupDatabase.Register(Checked, p => p.AddComponent<CheckedLevelPopup>());
        PopupDatabase.Register(Toast, p => BuildToast(p, withAnimation: true), PopupCanvas.Toasts);
        PopupDatabase.Register(PlainToast, p => BuildToast(p, withAnimation: false), PopupCanvas.Toasts);
        PopupDatabase.Register(Tooltip, BuildTooltip);
    }

    public TestGame T { get; }
    public UIKit Kit { get; }

    public static void UseGamePopup(bool destroyAfterHide) =>
        PopupDatabase.Register(PopupTable.NormalLevelUp, p => p.AddComponent<ProbeGamePopup>(), destroyAfterHide: destroyAfterHide);

    private static void BuildToast(Popup popup, bool withAnimation)
    {
        var toast = popup.AddComponent<ProbeToast>();
        var content = RectLayout.Create("Lines", popup.SceneObject);
        popup.Content = content;
        var line = RectLayout.Create("Line", content.SceneObject);
        toast.toastContent = line.SceneObject.AddComponent<UIToastContent>();
        if (withAnimation) toast.toastContent.completeAnimation = line.SceneObject.AddComponent<TweenAnimation>();
    }

    private static void BuildTooltip(Popup popup)
    {
        popup.AddComponent<ProbeTooltip>().offset = new Vector2(20, 10);
        var bubble = RectLayout.Create("Bubble", popup.SceneObject);
        bubble.SizeDelta = new Vector2(200, 100);
        popup.Content = bubble;
    }

    public void Dispose()
    {
        foreach (var name in Names) PopupDatabase.Unregister(name);
        foreach (var name in new[] { Toast, PlainToast, Tooltip, Raw, Checked, PopupTable.NormalLevelUp }) PopupDatabase.Unregister(name);
        T.Dispose();
    }
}
