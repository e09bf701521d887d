using tevro.engine;

namespace tevro;

/// <summary>Opens the platform store's page of an app.</summary>
public static class ApplicationExt
{
    private const string StoreDetails = "https://play.google.com/store/apps/details?id=";

    /// <summary>The store's app-details page of the package id; empty or null means this app. False when nothing opened.</summary>
    public static bool OpenStore(string? identifier = "")
    {
        var id = string.IsNullOrEmpty(identifier) ? Application.Identifier : identifier;
        // Escaped, so an id can never change which address opens.
        return Application.OpenUrl(StoreDetails + Uri.EscapeDataString(id));
    }

    /// <summary>This app's store page: where the player rates it.</summary>
    public static bool OpenStoreReview() => OpenStore(Application.Identifier);
}
