using tevro.tests.data.records;
using static tevro.tests.data.inventory.InventoryFixtures;

namespace tevro.tests.data.integration;

/// <summary>The data folder that the starts of one test share, and a copy of it for a killed process.</summary>
public abstract class RestartFolders : IDisposable
{
    private protected readonly TempFolder folder = new();
    private protected readonly TempFolder copy = new();

    public void Dispose()
    {
        RestoreGameModule();
        folder.Dispose();
        copy.Dispose();
    }
}
