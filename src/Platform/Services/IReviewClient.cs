using QuadShot.Platform.Engine;

namespace QuadShot.Platform.Services;

public enum ReviewErrorCode
{
    NoError = 0,
    Unavailable = 1,
    Failed = 2,
}

/// <summary>A review-flow operation: completes later with an error code and, on success, the review information.</summary>
public interface IReviewOperation : IAsyncOperation
{
    ReviewErrorCode Error { get; }

    object? Result { get; }
}

public interface IReviewClient
{
    IReviewOperation RequestReviewFlow();

    IAsyncOperation LaunchReviewFlow(object reviewInfo);
}
