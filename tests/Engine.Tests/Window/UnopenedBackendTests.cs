using Engine.Backend;
using Engine.Raylib;

namespace Engine.Tests.Window;

/// <summary>Before its window opens the backend refuses graphics work instead of reaching a missing context.</summary>
public sealed class UnopenedBackendTests
{
    [Fact]
    public void Graphics_calls_without_a_window_throw_and_window_state_reads_closed()
    {
        var backend = new RaylibBackend();

        Assert.False(backend.IsOpen);
        Assert.Equal((0, 0), (backend.Width, backend.Height));
        Assert.False(backend.CloseRequested);
        Assert.Throws<InvalidOperationException>(() => backend.CreateTexture(PixelImage.Filled(2, 2, Color.White)));
        Assert.Throws<InvalidOperationException>(() => backend.CreateRenderTarget(4, 4));
        Assert.Throws<InvalidOperationException>(() => backend.LoadFont([0, 1, 0, 0], 16));
        Assert.Throws<InvalidOperationException>(() => backend.BeginFrame(Color.Black));
        Assert.Throws<InvalidOperationException>(() => _ = backend.DefaultFont);

        var input = new RawInputState();
        backend.PollInput(input);
        Assert.Empty(input.KeysPressed);
        Assert.Null(backend.GetClipboardText());
        backend.Close();
    }

    // A screenshot is written off the main thread; a failure the writer does not expect (an encoder fault, memory
    // running out on a huge picture) must reach the one waiting for the picture.
    [Theory]
    [InlineData(typeof(OutOfMemoryException))]
    [InlineData(typeof(IndexOutOfRangeException))]
    public async Task A_screenshot_write_that_fails_unexpectedly_faults_its_task(Type failure)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);

        RaylibBackend.CompleteOffThread(done, () => throw (Exception)Activator.CreateInstance(failure)!);

        var thrown = await Assert.ThrowsAnyAsync<Exception>(() => done.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.IsType(failure, thrown);
    }
}
