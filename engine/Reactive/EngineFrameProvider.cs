using Engine.Frame;
using R3;

namespace Engine.Reactive;

/// <summary>
/// R3's frame timing on this frame loop: frame-based operators (<c>Observable.EveryUpdate</c>, <c>DelayFrame</c>,
/// <c>ThrottleFirstFrame</c> ...) run their work once per frame on the main thread, right after the components' Updates.
/// The loop installs it as R3's default frame provider.
/// </summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly FrameTime _time;
    private readonly object _lock = new();
    private readonly List<IFrameRunnerWorkItem> _items = [];
    private readonly List<IFrameRunnerWorkItem> _added = [];

    internal EngineFrameProvider(FrameTime time) => _time = time;

    /// <summary>How many work items are registered.</summary>
    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _items.Count + _added.Count;
            }
        }
    }

    /// <inheritdoc/>
    public override long GetFrameCount() => _time.FrameCount;

    /// <inheritdoc/>
    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_lock)
        {
            _added.Add(callback);
        }
    }

    /// <summary>How many work items run each frame (with those registered since the last run).</summary>
    internal int PendingCount
    {
        get
        {
            lock (_lock)
            {
                return _items.Count + _added.Count;
            }
        }
    }

    /// <summary>Runs every work item once; items that answer false are dropped.</summary>
    internal void Run()
    {
        lock (_lock)
        {
            _items.AddRange(_added);
            _added.Clear();
        }

        // In registration order; finished items are dropped by compacting the list in place.
        var frame = _time.FrameCount;
        var kept = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            bool keep;
            try
            {
                keep = _items[i].MoveNext(frame);
            }
            catch (Exception e)
            {
                ErrorReport.Report(e, "reactive frame work");
                keep = false;
            }

            if (keep)
            {
                _items[kept++] = _items[i];
            }
        }

        _items.RemoveRange(kept, _items.Count - kept);
    }

    /// <summary>Drops every work item; used when the loop shuts down.</summary>
    internal void Clear()
    {
        lock (_lock)
        {
            _items.Clear();
            _added.Clear();
        }
    }
}
