using tevro.engine;

namespace tevro;

/// <summary>Requests about the player's setting that go to the game service.</summary>
public static class ApplicationHelper
{
    /// <summary>The game service; the online services put theirs here.</summary>
    public static IGameServiceApi GameService { get; set; } = IGameServiceApi.None;

    /// <summary>The player's country from the game service; any failure is logged and gives null.</summary>
    public static async Task<GeoCountry?> GetGeoCountry()
    {
        try { return await GameService.Get<GeoCountry>("/get/geo"); }
        catch (Exception ex)
        {
            Log.Error($"ApplicationHelper: {ex.Message}");
            return null;
        }
    }
}
