namespace tevro.platform;

/// <summary>What the store hands back for one review flow, to launch it with.</summary>
public sealed record ReviewInfo(string Flow);

/// <summary>The store's in-app review. Each call answers or fails with the store's error; none waits for ever.</summary>
public interface IReviewService
{
    Task<ReviewInfo> RequestReviewFlow();
    Task LaunchReviewFlow(ReviewInfo info);
}

/// <summary>A desktop has no in-app review: the flow is offered but cannot be launched, so the caller opens the store's page.</summary>
public sealed class DesktopReviewService : IReviewService
{
    public Task<ReviewInfo> RequestReviewFlow() => Task.FromResult(new ReviewInfo("desktop"));

    public Task LaunchReviewFlow(ReviewInfo info) =>
        Task.FromException(new InvalidOperationException("there is no in-app review on the desktop"));
}
