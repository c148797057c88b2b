using System.Diagnostics;
using Engine.Frame;
using Engine.Raylib;

namespace Engine.Tests.Window;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class IdleWaitWindowTests(WindowFixture fixture)
{
    // Far above any frame on a loaded machine, far below the waits' own timeouts.
    private static readonly TimeSpan Prompt = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(8);

    [SkippableFact]
    public void A_wait_for_events_ends_at_its_timeout_or_at_once_on_work_posted_from_another_thread()
    {
        fixture.RunWithLoop((loop, backend) =>
        {
            Assert.True(backend.CanWaitForEvents, "the window library's wake call was not found");
            Calm(loop);

            var watch = Stopwatch.StartNew();
            Assert.True(backend.WaitForEvents(TimeSpan.FromMilliseconds(200)));
            Assert.InRange(watch.Elapsed, TimeSpan.FromMilliseconds(150), Prompt);

            var ran = false;
            var posting = 0;
            using var poster = Task.Run(async () =>
            {
                await Task.Delay(100);
                Volatile.Write(ref posting, 1);
                loop.MainThread.Post(_ => ran = true, null);
            });
            watch.Restart();
            // A window event of its own may end a wait before the work is posted: wait again until it is.
            while (Volatile.Read(ref posting) == 0 && watch.Elapsed < Long)
            {
                backend.WaitForEvents(Long - watch.Elapsed);
            }

            Assert.True(watch.Elapsed < Prompt, $"the posted work did not end the wait ({watch.Elapsed})");
            Assert.True(poster.Wait(Prompt));
            loop.Step();
            Assert.True(ran);
            return 0;
        });
    }

    [SkippableFact]
    public void A_press_ends_the_wait_and_reaches_the_next_frame()
    {
        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "sends real X input: only on a virtual display made by xvfb-run.");
        fixture.RunWithLoop((loop, backend) =>
        {
            var origin = Raylib_cs.Raylib.GetWindowPosition();
            VirtualDisplayInput.MovePointer((int)origin.X + 60, (int)origin.Y + 40);
            Calm(loop);

            using var presser = Task.Run(async () =>
            {
                await Task.Delay(100);
                VirtualDisplayInput.SetLeftButton(down: true);
            });
            var watch = Stopwatch.StartNew();
            backend.WaitForEvents(Long);
            var waited = watch.Elapsed;
            presser.Wait(Prompt);
            try
            {
                // The press may come in the pump that ended the wait or in the next one; it is never dropped.
                var pressed = false;
                for (var frame = 0; frame < 3 && !pressed; frame++)
                {
                    loop.Step();
                    pressed = loop.Input.RawPointerDownThisFrame;
                }

                Assert.True(waited < Prompt, $"the press did not end the wait ({waited})");
                Assert.True(pressed, "the press that ended the wait was lost");
            }
            finally
            {
                VirtualDisplayInput.SetLeftButton(down: false);
                loop.Step();
            }

            return 0;
        });
    }

    // Runs frames until the window has nothing new (the opening's own events are through).
    private static void Calm(GameLoop loop)
    {
        for (var frame = 0; frame < 120; frame++)
        {
            loop.Step();
            if (frame > 5 && !loop.Input.HadInputThisFrame)
            {
                return;
            }
        }
    }
}
