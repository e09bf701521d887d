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
        CultureInfo.CurrentCulture = new CultureInfo("th-TH");
        var path = Path.Combine(_folder, "save.json");
        File.WriteAllText(path, "broken");
        var year = DateTime.UtcNow.Year.ToString(CultureInfo.InvariantCulture);

        var target = AtomicFile.KeepAside(path)!;

        Assert.StartsWith($"{path}.unreadable-{year}", target, StringComparison.Ordinal);
        Assert.Equal("broken", File.ReadAllText(target));
    }
}
