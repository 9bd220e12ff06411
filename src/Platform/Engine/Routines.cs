using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Engine;

/// <summary>Handle of a timed routine: lets its starter stop it or ask whether it still runs.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    internal Behaviour Owner { get; }

    internal IEnumerator<Wait> Body { get; }

    internal Wait Current { get; set; }

    internal float ResumeAt { get; set; }

    internal long ResumeFrame { get; set; }

    public bool IsRunning { get; internal set; } = true;

    internal bool IsDisposed { get; set; }

    public void Stop() => IsRunning = false;
}

/// <summary>The scene's timed routines. Seconds waits use game time; end-of-frame waits end whatever the time scale.</summary>
public sealed class RoutineScheduler
{
    private readonly Scene _scene;
    private readonly List<RoutineHandle> _timed = new();
    private readonly List<RoutineHandle> _endOfFrame = new();
    private readonly List<RoutineHandle> _swap = new();

    internal RoutineScheduler(Scene scene)
    {
        _scene = scene;
    }

    public int Count => _timed.Count + _endOfFrame.Count;

    internal RoutineHandle Start(Behaviour owner, IEnumerator<Wait> body)
    {
        if (!owner.Exists)
        {
            throw new InvalidOperationException($"cannot start a routine on removed {owner.GetType().Name} of '{owner.GameObject?.Name}'");
        }

        var h = new RoutineHandle(owner, body);
        Advance(h);
        return h;
    }

    // Runs the body to its next wait and files it under the list that will resume it.
    private void Advance(RoutineHandle h)
    {
        if (!h.IsRunning || !h.Owner.Exists)
        {
            Finish(h);
            return;
        }

        bool more;
        try
        {
            more = h.Body.MoveNext();
        }
        catch (Exception e)
        {
            // A routine that threw ends here; its owner and the frame go on.
            _scene.World.Faults.Report(h.Owner, h.Owner.GameObject, FaultSite.Routine, e, "the routine ends");
            Finish(h);
            return;
        }

        if (!more || !h.IsRunning || !h.Owner.Exists)
        {
            Finish(h);
            return;
        }

        var w = h.Body.Current;
        h.Current = w;
        var t = _scene.World.Time;
        switch (w.Kind)
        {
            case WaitKind.Seconds:
                h.ResumeAt = t.GameTime + (float.IsNaN(w.Seconds) ? 0f : w.Seconds);
                _timed.Add(h);
                break;
            case WaitKind.EndOfFrame:
                _endOfFrame.Add(h);
                break;
            case WaitKind.NextFrame:
                h.ResumeFrame = t.FrameCount + 1;
                _timed.Add(h);
                break;
            default:
                _timed.Add(h);
                break;
        }
    }

    /// <summary>Resumes routines whose seconds, next-frame or operation wait is over.</summary>
    internal void RunTimed()
    {
        var t = _scene.World.Time;
        _swap.Clear();
        _swap.AddRange(_timed);
        _timed.Clear();
        for (int i = 0; i < _swap.Count; i++)
        {
            var h = _swap[i];
            if (!h.IsRunning || !h.Owner.Exists)
            {
                Finish(h);
                continue;
            }

            bool over = h.Current.Kind switch
            {
                WaitKind.Seconds => t.GameTime >= h.ResumeAt,
                WaitKind.NextFrame => t.FrameCount >= h.ResumeFrame,
                WaitKind.Operation => h.Current.Operation == null || h.Current.Operation.IsDone,
                _ => true,
            };
            if (over)
            {
                Advance(h);
            }
            else
            {
                _timed.Add(h);
            }
        }

        _swap.Clear();
    }

    /// <summary>Resumes every end-of-frame wait; routines that wait again for the end of the frame resume next frame.</summary>
    internal void RunEndOfFrame()
    {
        _swap.Clear();
        _swap.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        for (int i = 0; i < _swap.Count; i++)
        {
            Advance(_swap[i]);
        }

        _swap.Clear();
    }

    internal void StopAll()
    {
        for (int i = 0; i < _timed.Count; i++)
        {
            Finish(_timed[i]);
        }

        for (int i = 0; i < _endOfFrame.Count; i++)
        {
            Finish(_endOfFrame[i]);
        }

        _timed.Clear();
        _endOfFrame.Clear();
    }

    /// <summary>Drops routines whose owner is gone, so a removed object's routines end with it.</summary>
    internal void Prune()
    {
        Prune(_timed);
        Prune(_endOfFrame);
    }

    private void Prune(List<RoutineHandle> list)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var h = list[i];
            if (h.IsRunning && h.Owner.Exists)
            {
                list[kept++] = h;
            }
            else
            {
                Finish(h);
            }
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    // A routine that ends, is stopped or loses its owner runs its finally blocks once.
    private void Finish(RoutineHandle h)
    {
        bool wasLive = !h.IsDisposed;
        h.IsRunning = false;
        h.IsDisposed = true;
        if (!wasLive)
        {
            return;
        }

        try
        {
            h.Body.Dispose();
        }
        catch (Exception e)
        {
            _scene.World.Faults.Report(h.Owner, h.Owner.GameObject, FaultSite.Routine, e, "its cleanup stops there");
        }
    }
}
