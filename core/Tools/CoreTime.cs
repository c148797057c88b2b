namespace TessaroCore.Tools;

/// <summary>
/// The one clock of the application logic: local dates, day numbers, the play timer's tick and every delay
/// go through it, so tests can drive time with a fake provider.
/// </summary>
public static class CoreTime
{
    private static TimeProvider s_provider = TimeProvider.System;

    /// <summary>The time provider in use (the system clock outside tests).</summary>
    public static TimeProvider Provider
    {
        get => Volatile.Read(ref s_provider);
        internal set => Volatile.Write(ref s_provider, value ?? TimeProvider.System);
    }

    /// <summary>The device's local date and time (kind Local, so stored date-times keep saying so).</summary>
    public static DateTime Now => DateTime.SpecifyKind(Provider.GetLocalNow().DateTime, DateTimeKind.Local);

    /// <summary>The device's local date at midnight.</summary>
    public static DateTime Today => Now.Date;

    /// <summary>A non-blocking wait on the provider's clock.</summary>
    public static Task Delay(int milliseconds, CancellationToken cancellationToken = default) =>
        Task.Delay(TimeSpan.FromMilliseconds(milliseconds), Provider, cancellationToken);

    internal static void ResetForTests() => Provider = TimeProvider.System;
}
