using tevro.engine;

namespace tevro.platform;

/// <summary>
/// The default document database of the run: unless one is put in place, the desktop database in
/// the data folder, opened on first use. A new game starts afresh.
/// </summary>
public static class DocumentDatabase
{
    private static IDocumentDatabase? instance;
    private static SqliteDocumentDatabase? opened;

    static DocumentDatabase() => Game.Created += _ => Reset();

    public static IDocumentDatabase DefaultInstance
    {
        get => instance ??= opened = new SqliteDocumentDatabase(System.IO.Path.Combine(Application.PersistentDataPath, SqliteDocumentDatabase.FileName),
            readOnly: Game.Current is { CanSave: false });
        set => instance = value;
    }

    private static void Reset()
    {
        // The last run's file is finished and closed before the new run may open it again.
        opened?.Dispose();
        opened = null;
        instance = null;
    }
}
