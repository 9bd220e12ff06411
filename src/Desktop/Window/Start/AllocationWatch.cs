using QuadShot.Platform.Services;

namespace QuadShot.Desktop.Window;

/// <summary>
/// A counted run of 60 frames or more logs the bytes its main thread allocated over its second half (the steady
/// frames), for the allocation check; a run that lost the focus at the end says nothing.
/// </summary>
internal sealed class AllocationWatch
{
    private readonly long _from;
    private readonly long _to;
    private long _at;

    public AllocationWatch(long? frames)
    {
        _to = frames ?? -1;
        _from = frames is long total && total >= 60 ? total / 2 : -1;
    }

    public void AfterFrame(long frames, bool focusLost, ILog log)
    {
        if (frames == _from && _at == 0)
        {
            _at = GC.GetAllocatedBytesForCurrentThread();
        }

        if (_from > 0 && frames == _to && !focusLost)
        {
            log.Info($"window: {GC.GetAllocatedBytesForCurrentThread() - _at} bytes allocated on the main thread over frames {_from + 1} to {_to}");
        }
    }
}
