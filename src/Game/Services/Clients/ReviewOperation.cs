using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Services.Clients;

/// <summary>A review-flow operation of the local client; it completes on a later frame, on the main thread.</summary>
internal sealed class ReviewOperation : IReviewOperation
{
    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    public object? Result { get; private set; }

    public void Complete(ReviewErrorCode error, object? result)
    {
        Error = error;
        Result = result;
        IsDone = true;
    }
}

/// <summary>What a successful request hands to the launch: proof that it came from this client.</summary>
internal sealed class ReviewInfo
{
}
