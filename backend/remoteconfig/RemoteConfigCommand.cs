namespace tevro.backend;

/// <summary>
/// "backend remote-config": lists, sets and removes the remote configuration's values in a store, which every
/// backend over that store serves from its next request on.
/// </summary>
public static class RemoteConfigCommand
{
    public const string Name = "remote-config";

    public const string Usage = """
        usage: backend remote-config [--store sqlite:PATH | --store postgres:CONNSTRING] list | set NAME VALUE | unset NAME
          list     prints every value as the game fetches them: {"values": {NAME: TEXT, ...}}
          set      keeps VALUE (a text: numbers and flags as they are written, "true" or "false") under NAME
          unset    removes NAME; the game's own default answers for it again
        """;

    /// <returns>The exit code: 0 done, 64 a bad command line, 65 a bad name or value, 69 the store cannot be opened.</returns>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, TimeProvider clock)
    {
        var store = BackendOptions.DefaultStore();
        var words = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--store")
            {
                if (StoreLocation.Parse(i + 1 < args.Length ? args[++i] : "", out var problem) is not { } named) return Refuse(error, problem!);
                store = named;
            }
            else words.Add(args[i]);
        }
        var verb = words.Count > 0 ? words[0] : "";
        if (verb is "--help" or "-h")
        {
            output.WriteLine(Usage);
            return 0;
        }
        var arity = verb switch { "list" => 1, "set" => 3, "unset" => 2, _ => -1 };
        if (arity < 0 || words.Count != arity) return Refuse(error, arity < 0 ? $"unknown command '{verb}'" : $"'{verb}' takes {arity - 1} argument(s)");

        IStore opened;
        try { opened = await store.OpenAsync(clock); }
        catch (StoreException ex)
        {
            error.WriteLine($"backend: {ex.Message}");
            return 69;
        }
        await using (opened)
        {
            var config = new RemoteConfigStore(opened, clock);
            try
            {
                switch (verb)
                {
                    case "list":
                        output.WriteLine(RemoteConfigRoutes.Reply(await config.ListAsync()));
                        break;
                    case "set":
                        await config.SetAsync(words[1], words[2]);
                        break;
                    case "unset":
                        if (!await config.RemoveAsync(words[1])) error.WriteLine($"backend: no remote value named '{words[1]}'");
                        break;
                }
            }
            catch (ArgumentException ex)
            {
                error.WriteLine($"backend: {ex.Message}");
                return 65;
            }
        }
        return 0;
    }

    private static int Refuse(TextWriter error, string problem)
    {
        error.WriteLine($"backend: {problem}");
        error.WriteLine(Usage);
        return 64;
    }
}
