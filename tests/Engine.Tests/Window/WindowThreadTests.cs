/*
 * Checks the backend's ties to its window: members called from another thread are refused, and a
 * pending screenshot ends when the window closes. Both tests enter through fixture.Run, which
 * executes on the window thread.
 */
using Engine.Backend;
using Engine.Raylib;

namespace Engine.Tests.Window;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class WindowThreadTests(WindowFixture fixture)
{
    [SkippableFact]
    public void Every_member_refuses_a_thread_other_than_the_windows() => fixture.Run(backend =>
    {
        var calls = new (string Name, Action Call)[]
        {
            ("Width", () => _ = backend.Width),
            ("Height", () => _ = backend.Height),
            ("CloseRequested", () => _ = backend.CloseRequested),
            ("IsFocused", () => _ = backend.IsFocused),
            ("IsMinimized", () => _ = backend.IsMinimized),
            ("IsAudioReady", () => _ = backend.IsAudioReady),
            ("BeginFrame", () => backend.BeginFrame(Color.Black)),
            ("CreateTexture", () => backend.CreateTexture(PixelImage.Filled(2, 2, Color.White))),
            ("PollInput", () => backend.PollInput(new RawInputState())),
            ("SetSize", () => backend.SetSize(640, 360)),
            ("SaveScreenshotAsync", () => backend.SaveScreenshotAsync(Path.Combine(Path.GetTempPath(), "never.png"))),
        };

        // The worker fills this plain list and the window thread reads it after Join, so no lock
        // is needed.
        var refused = new List<string>();
        var worker = new Thread(() =>
        {
            foreach (var (name, call) in calls)
            {
                // The calls run as plain actions, so SaveScreenshotAsync must throw at once; a
                // faulted task would go unnoticed here and its name would be missing.
                if (Record.Exception(call) is InvalidOperationException)
                {
                    refused.Add(name);
                }
            }
        });
        worker.Start();
        worker.Join();

        Assert.Equal(calls.Select(c => c.Name), refused);

        // The window itself is untouched and still works on its own thread.
        Assert.True(backend.Width > 0);
        BackendWindowTests.RunFrames(backend, 1);
    });

    [SkippableFact]
    public async Task A_screenshot_still_pending_when_the_window_closes_ends_with_false()
    {
        string path = Path.Combine(Path.GetTempPath(), $"shot-{Guid.NewGuid():N}.png");
        var saved = fixture.Run(backend =>
        {
            var task = backend.SaveScreenshotAsync(path);
            backend.Close();
            // The task is handed out unawaited so that the wait happens off the window thread. The
            // next window test finds the backend closed and opens a new one.
            return task;
        });

        // The delay bounds the wait, so a task that never completes fails the test instead of
        // hanging it.
        var finished = await Task.WhenAny(saved, Task.Delay(TimeSpan.FromSeconds(5)));

        Assert.Same(saved, finished);
        Assert.False(await saved);
        Assert.False(File.Exists(path));
    }
}
