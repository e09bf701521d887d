namespace tevro.backend;

public static class HealthRoutes
{
    /// <summary>"/health" answers 204 once the backend serves, so a starter knows when to go on.</summary>
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/health", () => Results.NoContent());
        return routes;
    }
}
