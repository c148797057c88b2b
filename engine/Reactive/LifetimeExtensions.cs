using Engine.Objects;

namespace Engine.Reactive;

/// <summary>Ties subscriptions (and any other disposable) to the lifetime of a component or object.</summary>
public static class LifetimeExtensions
{
    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="owner"/> is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component owner)
        where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(owner);
        owner.DisposeOnDestroy(disposable);
        return disposable;
    }

    /// <summary>Disposes <paramref name="disposable"/> when <paramref name="owner"/> is destroyed.</summary>
    public static T AddTo<T>(this T disposable, GameObject owner)
        where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(owner);
        owner.DisposeOnDestroy(disposable);
        return disposable;
    }
}
