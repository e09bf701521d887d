using tevro.backend;

if (args is [RemoteConfigCommand.Name, .. var rest])
    return await RemoteConfigCommand.RunAsync(rest, Console.Out, Console.Error, TimeProvider.System);

var options = BackendOptions.Parse(args, Environment.GetEnvironmentVariable, out var error);
if (options is null)
{
    Console.Error.WriteLine($"backend: {error}");
    Console.Error.WriteLine(BackendOptions.Usage);
    return 64;
}
if (options.Help)
{
    Console.WriteLine(BackendOptions.Usage);
    return 0;
}

BackendServer server;
try { server = await BackendServer.StartAsync(options); }
catch (StoreException ex)
{
    Console.Error.WriteLine($"backend: {ex.Message}");
    return 69;
}
catch (IOException ex)
{
    Console.Error.WriteLine($"backend: cannot listen on {options.Address}:{options.Port}: {ex.Message}");
    return 69;
}

await using (server)
{
    // The one line on standard output: whoever started the backend reads its address from here.
    Console.Out.WriteLine(server.BaseUrl);
    Console.Out.Flush();
    if (options.WatchStdin)
    {
        _ = Task.Run(async () =>
        {
            // The parent holds the other end; when it exits, however it exits, the pipe ends and so does the backend.
            try { await Console.OpenStandardInput().CopyToAsync(Stream.Null); }
            catch (IOException) { }
            server.Stop();
        });
    }
    await server.WaitForShutdownAsync();
}
return 0;
