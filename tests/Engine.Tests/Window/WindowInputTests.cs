using System.Numerics;

namespace Engine.Tests.Window;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class WindowInputTests(WindowFixture fixture)
{
    [SkippableFact]
    public void Escape_reaches_the_game_as_the_back_key_and_a_click_as_a_press_at_its_window_point()
    {
        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "sends real X input: only on a virtual display made by xvfb-run.");
        fixture.RunWithLoop((loop, backend) =>
        {
            loop.Step();
            var origin = Raylib_cs.Raylib.GetWindowPosition();
            VirtualDisplayInput.MovePointer((int)origin.X + 100, (int)origin.Y + 50);
            VirtualDisplayInput.SetLeftButton(down: true);
            VirtualDisplayInput.TapKey(VirtualDisplayInput.EscapeKeysym);

            // A press and its release inside one frame would cancel out in the window library: release once the press is seen.
            bool back = false, pressed = false, released = false;
            Vector2 pressedAt = default;
            for (int frame = 0; frame < 240 && !(back && pressed && released); frame++)
            {
                loop.Step();
                back |= loop.Input.BackPressedThisFrame;
                released |= loop.Input.RawPointerUpThisFrame;
                if (loop.Input.RawPointerDownThisFrame)
                {
                    pressed = true;
                    pressedAt = loop.Input.PointerPosition;
                    VirtualDisplayInput.SetLeftButton(down: false);
                }
            }

            Assert.True(back, "Escape did not arrive as the back key");
            Assert.True(pressed && released, "the click did not arrive");
            Assert.Equal(new Vector2(100, 50), pressedAt);

            // Escape is the game's: the window does not ask to close and the game does not quit.
            loop.Step();
            Assert.False(backend.CloseRequested);
            Assert.True(loop.IsRunning);
            Assert.False(loop.Application.IsQuitting);
            return 0;
        });
    }
}
