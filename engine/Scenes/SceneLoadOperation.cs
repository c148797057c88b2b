using System.Runtime.CompilerServices;

namespace Engine.Scenes;

/// <summary>
/// A scene load in progress. The load waits at <see cref="Progress"/> 0.9 while <see cref="AllowActivation"/>
/// is false; once it is true, the next frame replaces the active scene. Awaiting the operation resumes after the
/// new scene was built and woke (on the main thread).
/// </summary>
public sealed class SceneLoadOperation
{
    private readonly TaskCompletionSource _done = new();

    internal SceneLoadOperation(string sceneName, bool allowActivation)
    {
        SceneName = sceneName;
        AllowActivation = allowActivation;
    }

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>Whether the load may replace the active scene; false holds it back.</summary>
    public bool AllowActivation { get; set; }

    /// <summary>0 when queued, 0.9 when ready and held back, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>Whether the new scene is active.</summary>
    public bool IsDone => _done.Task.IsCompleted;

    /// <summary>Completes when the new scene is active.</summary>
    public Task Completion => _done.Task;

    /// <summary>Lets <c>await</c> wait for the load.</summary>
    public TaskAwaiter GetAwaiter() => _done.Task.GetAwaiter();

    internal void Finish()
    {
        Progress = 1f;
        _done.TrySetResult();
    }

    internal void Fail(Exception error)
    {
        Progress = 1f;
        _done.TrySetException(error);
    }
}
