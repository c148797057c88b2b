using System.Numerics;

namespace Engine.Input;

/// <summary>The UI targets the pointer can hit, and the hit test over them.</summary>
public sealed class PointerTargetRegistry
{
    private readonly List<(IPointerTarget Target, long Sequence)> _targets = [];
    private long _sequence;

    /// <summary>How many targets are registered.</summary>
    public int Count => _targets.Count;

    /// <summary>Adds a target (again: moves it to the latest registration). Disposing the result removes it.</summary>
    public IDisposable Register(IPointerTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Unregister(target);
        _targets.Add((target, ++_sequence));
        return new Registration(this, target);
    }

    /// <summary>Removes a target; nothing when it is not registered.</summary>
    public void Unregister(IPointerTarget target) => _targets.RemoveAll(t => ReferenceEquals(t.Target, target));

    /// <summary>Whether a target is registered.</summary>
    public bool IsRegistered(IPointerTarget target) => _targets.Exists(t => ReferenceEquals(t.Target, target));

    /// <summary>The top-most active, input-blocking target under a point, or null.</summary>
    public IPointerTarget? Raycast(Vector2 screenPoint)
    {
        IPointerTarget? best = null;
        var bestOrder = int.MinValue;
        var bestSequence = long.MinValue;
        // By index: a hit test changes no registration, and the walk allocates nothing.
        for (var i = 0; i < _targets.Count; i++)
        {
            var (target, sequence) = _targets[i];
            if (!target.IsPointerTargetActive || !target.BlocksInput || !target.HitTest(screenPoint))
            {
                continue;
            }

            var order = target.DrawOrder;
            if (best is null || order > bestOrder || (order == bestOrder && sequence > bestSequence))
            {
                best = target;
                bestOrder = order;
                bestSequence = sequence;
            }
        }

        return best;
    }

    /// <summary>Every active, input-blocking target under a point, top-most first.</summary>
    public IReadOnlyList<IPointerTarget> RaycastAll(Vector2 screenPoint) => _targets
        .Where(t => t.Target.IsPointerTargetActive && t.Target.BlocksInput && t.Target.HitTest(screenPoint))
        .OrderByDescending(t => t.Target.DrawOrder)
        .ThenByDescending(t => t.Sequence)
        .Select(t => t.Target)
        .ToArray();

    /// <summary>Forgets every target; used when the loop shuts down.</summary>
    internal void Clear() => _targets.Clear();

    private sealed class Registration(PointerTargetRegistry registry, IPointerTarget target) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (!_disposed)
            {
                _disposed = true;
                registry.Unregister(target);
            }
        }
    }
}
