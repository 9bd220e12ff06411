using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Run;

/// <summary>The store review request, asked for after a won level.</summary>
public sealed partial class Corona
{
    private IReviewClient? _reviewManager;
    private IReviewOperation? _requestFlowOperation;
    private IAsyncOperation? _launchFlowOperation;

    /// <summary>Requests the review flow and launches it; an error ends it silently, and the launch's result is not examined.</summary>
    public IEnumerator<Wait> requireRate()
    {
        _reviewManager = World.Devices.Review;
        _requestFlowOperation = _reviewManager.RequestReviewFlow();
        yield return Wait.For(_requestFlowOperation);
        if (_requestFlowOperation.Error != ReviewErrorCode.NoError || _requestFlowOperation.Result is not { } reviewInfo)
        {
            yield break;
        }

        _launchFlowOperation = _reviewManager.LaunchReviewFlow(reviewInfo);
        yield return Wait.For(_launchFlowOperation);
    }
}
