namespace TalpexSdk.Platform;

/// <summary>
/// The desktop's stand-in of the in-app review: the launch shows an SDK dialog asking for a rating; "Rate"
/// opens the store page when there is one. Without the native side up, the request fails as a missing service would.
/// </summary>
public sealed class DesktopReviewService(Func<string?> storePage) : IReviewService
{
    public const string Title = "Enjoying the game?";
    public const string Message = "A rating on the store helps us a lot.\nWould you rate the game?";
    public const string RateText = "Rate";
    public const string NotNowText = "Not now";

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var request = new ReviewOperation<ReviewInfo>();
        if (TalpexCore.HasInstance && TalpexCore.Instance.Plugin.HasController) request.Complete(ReviewErrorCode.NoError, new ReviewInfo());
        else request.Complete(ReviewErrorCode.ServiceUnavailable);
        return request;
    }

    public ReviewOperation<ReviewInfo> LaunchReviewFlow(ReviewInfo info)
    {
        var launch = new ReviewOperation<ReviewInfo>();
        Talpex.ShowPopup(Title, Message, RateText, NotNowText, answer =>
        {
            if (answer == PopupCallbackResult.Ok) StoreLink.Open(storePage());
            launch.Complete(ReviewErrorCode.NoError);
        });
        return launch;
    }
}
