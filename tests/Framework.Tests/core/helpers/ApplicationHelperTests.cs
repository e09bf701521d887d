/*
 * Checks that ApplicationHelper fetches the country through the static GameService and turns a
 * failure into a logged error and null. Each test installs its own service, and Dispose puts the
 * None service back so that the fake does not leak into later tests.
 */
using tevro.engine;

namespace tevro.tests.core.helpers;

public sealed class ApplicationHelperTests : IDisposable
{
    private sealed class Service(Func<string, object> answer) : IGameServiceApi
    {
        public List<string> Paths { get; } = new();

        public Task<T> Get<T>(string path)
        {
            Paths.Add(path);
            // An exception from the answer, or from the cast to T, is put into the task, so the
            // caller meets it at its await as with a real request.
            try { return Task.FromResult((T)answer(path)); }
            catch (Exception ex) { return Task.FromException<T>(ex); }
        }
    }

    public ApplicationHelperTests() => Log.ToConsole = false;

    public void Dispose() => ApplicationHelper.GameService = IGameServiceApi.None;

    [Fact]
    public async Task AsksTheGameServiceForTheCountry()
    {
        var service = new Service(_ => new GeoCountry { country = "VN", range = [1] });
        ApplicationHelper.GameService = service;
        var geo = await ApplicationHelper.GetGeoCountry();
        Assert.Equal("VN", geo!.country);
        Assert.Equal(["/get/geo"], service.Paths);
    }

    [Fact]
    public async Task AFailureIsLoggedAndGivesNull()
    {
        // The capture has to be open before the call, since the assertions read the errors
        // collected meanwhile.
        using var log = Log.Capture();
        ApplicationHelper.GameService = new Service(_ => throw new HttpRequestException("HTTP ERROR 503"));
        Assert.Null(await ApplicationHelper.GetGeoCountry());
        Assert.Contains(log.Errors, e => e.StartsWith("ApplicationHelper: HTTP ERROR 503", StringComparison.Ordinal));

        ApplicationHelper.GameService = IGameServiceApi.None;
        Assert.Null(await ApplicationHelper.GetGeoCountry());
        Assert.Contains(log.Errors, e => e.StartsWith("ApplicationHelper: HTTP ERROR ", StringComparison.Ordinal));
    }
}
