using System.Diagnostics;

namespace tevro.tests;

/// <summary>
/// scripts/native-check tells our analyser warnings from the libraries' in the native build's log and compares them
/// with app/native-warnings.txt by code, file and message.
/// </summary>
public sealed class NativeWarningsTests : IDisposable
{
    private static readonly string Repo = AheadOfTimeRootsTests.RepositoryRoot();
    private readonly string _log = Path.Combine(Path.GetTempPath(), "tevro-build-" + Guid.NewGuid().ToString("N") + ".log");

    public void Dispose() => File.Delete(_log);

    private string[] Ours(params string[] lines)
    {
        File.WriteAllLines(_log, lines);
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(Repo, "scripts", "native-check"), "--warnings-of", _log }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, stderr);
        return stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void OursAreKnownWithoutLineNumbersOnceEachAndTheLibrariesAreLeftOut()
    {
        var project = $" [{Repo}/app/App.csproj]";
        var found = Ours(
            "         IlcCompile:",
            $"     1>{Repo}/engine/Objects/Thing.cs(12): Trim analysis warning IL2070: tevro.engine.Thing.Of(Type): 'this' argument does not satisfy 'X'.{project}",
            // The summary repeats every warning, and an edit above moves it to another line.
            $"         {Repo}/engine/Objects/Thing.cs(14,9): Trim analysis warning IL2070: tevro.engine.Thing.Of(Type): 'this' argument does not satisfy 'X'.{project}",
            $"     1>ILC : AOT analysis warning IL3050: tevro.engine.Resolver.Resolver(): Using member 'Lib.Make()'.{project}",
            $"         /root/.nuget/packages/lib/1.0.0/lib/net8.0/Lib.dll : warning IL2104: Assembly 'Lib' produced trim warnings.{project}",
            $"     1>/root/.nuget/packages/lib/1.0.0/lib/net8.0/Lib.dll : warning IL3053: Assembly 'Lib' produced AOT analysis warnings.{project}",
            $"     1>{Repo}/game/Thing.cs(3,1): warning CS0168: The variable 'x' is declared but never used{project}");
        Assert.Equal(
        [
            "IL2070 engine/Objects/Thing.cs: tevro.engine.Thing.Of(Type): 'this' argument does not satisfy 'X'.",
            "IL3050 ILC: tevro.engine.Resolver.Resolver(): Using member 'Lib.Make()'.",
        ], found);
    }

    [Fact]
    public void TheBaselineNamesFilesThatExist()
    {
        // A moved or renamed file would otherwise show only in the native check, as one warning gone and one new.
        var entries = File.ReadAllLines(Path.Combine(Repo, "app", "native-warnings.txt")).Where(l => !l.StartsWith('#')).ToList();
        Assert.NotEmpty(entries);
        foreach (var entry in entries)
        {
            var file = entry.Split(' ')[1].TrimEnd(':');
            Assert.True(file == "ILC" || File.Exists(Path.Combine(Repo, file)), $"app/native-warnings.txt: no file {file}");
        }
    }
}
