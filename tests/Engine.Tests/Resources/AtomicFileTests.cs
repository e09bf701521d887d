/*
 * Tests the file writer that goes through a temporary file and a rename, so a failed write leaves
 * the old contents alone. Each test works in its own temporary folder, and Dispose restores the
 * thread's culture before deleting it. The tests also cover setting broken files aside, clearing
 * leftovers and flushing a folder.
 */
using System.Globalization;
using tevro.engine;

namespace tevro.tests.Resources;

public class AtomicFileTests : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tevro-atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void AFileKeptAsideIsStampedInGregorianYearsWhateverTheCulture()
    {
        // Thai culture counts Buddhist years, 543 ahead: 2000 would be stamped 2543 if the name
        // were formatted with the current culture.
        CultureInfo.CurrentCulture = new CultureInfo("th-TH");
        var path = Path.Combine(_folder, "save.json");
        File.WriteAllText(path, "broken");
        var year = DateTime.UtcNow.Year.ToString(CultureInfo.InvariantCulture);

        var target = AtomicFile.KeepAside(path)!;

        Assert.StartsWith($"{path}.unreadable-{year}", target, StringComparison.Ordinal);
        Assert.Equal("broken", File.ReadAllText(target));
    }

    [Fact]
    public void AWriteThatRunsOutOfDiskLeavesTheTargetAndNoTemporaryFile()
    {
        var path = Path.Combine(_folder, "save.json");
        File.WriteAllText(path, "previous");
        // The temporary file leads to a device that is always full: a real "no space left" error.
        File.CreateSymbolicLink(path + AtomicFile.TempSuffix, "/dev/full");

        // The write follows the link and fails before the rename, so the target keeps its text.
        // The link itself must be removed too, which the listing of all entries checks.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, new string('x', 100_000)));

        Assert.Equal("previous", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void LeftoversOfInterruptedWritesAreRemovedOnlyWhenTheyAreTheStoresOwn()
    {
        foreach (var name in new[] { "a.json.tmp", "b.json.tmp", "notes.tmp", "a.json" }) File.WriteAllText(Path.Combine(_folder, name), "");
        // The filter sees each name without the temporary suffix: a.json and b.json pass, while
        // notes does not and its file stays.
        Assert.Equal(2, AtomicFile.RemoveLeftovers(_folder, n => n.EndsWith(".json", StringComparison.Ordinal)));
        Assert.Equal(["a.json", "notes.tmp"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        // A folder that does not exist counts as having no leftovers and raises no error.
        Assert.Equal(0, AtomicFile.RemoveLeftovers(Path.Combine(_folder, "missing"), _ => true));
    }

    [Fact]
    public void TheFolderIsFlushedAfterTheRenameWhereThePlatformAllows()
    {
        // Windows reports false, as does a missing folder: the flush tells its outcome by the
        // return value and does not throw.
        Assert.Equal(!OperatingSystem.IsWindows(), AtomicFile.SyncFolder(_folder));
        Assert.False(AtomicFile.SyncFolder(Path.Combine(_folder, "missing")));
        AtomicFile.WriteAllText(Path.Combine(_folder, "x"), "y");
        Assert.Equal("y", File.ReadAllText(Path.Combine(_folder, "x")));
    }
}
