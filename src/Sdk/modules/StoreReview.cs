namespace TalpexSdk;

/// <summary>What a step of the store's review service reports.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    ServiceUnavailable = 1,
    ErrorRequestingFlow = 2,
    ErrorLaunchingFlow = 3,
}

/// <summary>The review service's handle of one request, kept between its request and launch steps.</summary>
public sealed class ReviewInfo
{
}

/// <summary>One step of the review service: done once, with its error and, for a request, its review information.</summary>
public sealed class ReviewOperation<T> where T : class
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }
    public T? Result { get; private set; }

    public void Complete(ReviewErrorCode error, T? result = null)
    {
        if (IsDone) return;
        Error = error;
        Result = result;
        IsDone = true;
    }
}

/// <summary>The store's in-app review service: a review flow is requested, then launched with what the request gave.</summary>
public interface IReviewService
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    ReviewOperation<ReviewInfo> LaunchReviewFlow(ReviewInfo info);
}
