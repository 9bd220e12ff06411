/*
 * Answers both steps of a review flow with operations already finished when returned, so a caller
 * polling IsDone never waits, and traces each call.
 */
namespace QuadShot.Platform;

/// <summary>A review client with no store behind it: the request completes at once, reporting it is unavailable.</summary>
public sealed class OfflineReview : IReviewClient
{
    private readonly ITrace _trace;

    public OfflineReview(ITrace? trace = null) => _trace = trace ?? NullTrace.Instance;

    public IReviewOperation RequestReviewFlow()
    {
        _trace.Record("review", ("action", "request"));
        return new DoneOperation(ReviewErrorCode.Unavailable);
    }

    /// <summary>
    /// Reports NoError whatever reviewInfo holds, since it is not read; null, which is what a
    /// request's Result gives here, is accepted too.
    /// </summary>
    public IAsyncOperation LaunchReviewFlow(object reviewInfo)
    {
        _trace.Record("review", ("action", "launch"));
        return new DoneOperation(ReviewErrorCode.NoError);
    }

    private sealed class DoneOperation : IReviewOperation
    {
        public DoneOperation(ReviewErrorCode error) => Error = error;

        public bool IsDone => true;

        public ReviewErrorCode Error { get; }

        public object? Result => null;
    }
}
