using tevro.engine;

namespace tevro.platform;

/// <summary>The document database of the run, registered on the game (the desktop program opens the one in the data folder).</summary>
public static class DocumentDatabase
{
    public static IDocumentDatabase DefaultInstance
    {
        get => GameServices.Current.Get<IDocumentDatabase>();
        set => GameServices.Current.Set(value);
    }

    /// <summary>The desktop database in the game's data folder; read-only when the game may not save.</summary>
    public static SqliteDocumentDatabase OpenDesktop(Game game) =>
        new(System.IO.Path.Combine(game.DataFolder, SqliteDocumentDatabase.FileName), readOnly: !game.CanSave);
}
