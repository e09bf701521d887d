using tevro.engine;
using tevro.tests.core;

namespace tevro.tests.popups;

public sealed class SaveNoticeToastTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-notice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(_folder, true);
        }
        catch (IOException) { }
    }

    // The lines shown: each toast's lines that are on, as their labels read.
    private static List<string> Lines(Game game) => game.FindAll<SaveNoticeToast>()
        .Where(toast => toast.Popup.IsVisible)
        .SelectMany(toast => toast.Popup.Content.SceneObject.Children)
        .Where(line => line.ActiveSelf)
        .Select(line => line.GetComponentInChildren<Label>()!.Text).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void APlayerWhoseProgressIsNotSavedIsToldOnceOnScreen(bool readOnly)
    {
        Directory.CreateDirectory(_folder);
        if (readOnly) File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        using var f = new SessionFixture(save: SessionFixture.Profile(3, 1000, 1), folder: _folder);
        f.T.Step(2);
        var t = f.T.Game;
        if (!readOnly)
        {
            Assert.Empty(Lines(t));
            return;
        }
        var line = Assert.Single(Lines(t));
        Assert.Equal($"<b>Progress is not being saved: the data folder {_folder} cannot be written (it is read-only)</b>", line);
        // It stays long enough to be read, then goes, and nothing brings it back this run.
        f.T.StepSeconds(SaveNoticeToast.HoldSeconds - 1);
        Assert.Single(Lines(t));
        f.T.StepSeconds(3);
        Assert.Empty(Lines(t));
        f.T.StepSeconds(30);
        Assert.Empty(Lines(t));
        Assert.Single(f.T.Log.Warnings, w => w.StartsWith("SaveNoticeToast - Progress is not being saved: ", StringComparison.Ordinal));
    }
}
