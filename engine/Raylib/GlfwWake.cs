using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The window library's "post an empty event" call, which ends a wait for window events from any thread. Raylib
/// links its windowing layer in without exporting it (<see cref="GlfwSymbols"/> finds it); a library where that does
/// not check out leaves <see cref="IsAvailable"/> false, and the loop then paces itself without sleeping on events.
/// </summary>
internal static class GlfwWake
{
    private const string PostEmptyEventName = "glfwPostEmptyEvent";

    private static readonly Lazy<PostEmptyEvent?> s_post = new(Resolve, LazyThreadSafetyMode.ExecutionAndPublication);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void PostEmptyEvent();

    /// <summary>Whether the wake call was found (resolved at the first ask, after the window library is loaded).</summary>
    public static bool IsAvailable => s_post.Value is not null;

    /// <summary>Ends the window library's present or next wait for events. Only while a window is open.</summary>
    public static void Post() => s_post.Value?.Invoke();

    private static PostEmptyEvent? Resolve() =>
        GlfwSymbols.Find(PostEmptyEventName) is { } address ? Marshal.GetDelegateForFunctionPointer<PostEmptyEvent>(address) : null;
}
