using System.Collections;
using tevro.engine;
using tevro.platform;

namespace tevro;

/// <summary>
/// The store's in-app review, and the app's store page when the review cannot be launched. Whether the player
/// rated is not reported by the store and not recorded. A routine on the singleton, resumed once per frame.
/// </summary>
public sealed class GameRating : SingletonComponent<GameRating>
{
    private IReviewService? _reviewManager;

    /// <summary>Starts the review flow on the singleton; returns at once.</summary>
    public static void Show() => Ins?.Show_Internal();

    public void Show_Internal()
    {
        _reviewManager ??= GameServices.Current.Get<IReviewService>();
        StartRoutine(Review(_reviewManager));
    }

    private static IEnumerator Review(IReviewService store)
    {
        var requested = TaskExt.Begin(store.RequestReviewFlow);
        yield return Wait.Until(() => requested.IsCompleted);
        if (!requested.IsCompletedSuccessfully)
        {
            Log.Warning($"GameRating - no review flow: {requested.Exception?.GetBaseException().Message}");
            yield break;
        }
        var launched = TaskExt.Begin(() => store.LaunchReviewFlow(requested.Result));
        yield return Wait.Until(() => launched.IsCompleted);
        if (launched.IsCompletedSuccessfully) yield break;
        Log.Info($"GameRating - the review could not be launched ({launched.Exception?.GetBaseException().Message}); opening the store page");
        ApplicationExt.OpenStoreReview();
    }
}
