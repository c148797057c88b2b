/*
 * Sends real pointer and key events to the window and checks what the game loop's input reports.
 * Both tests run through fixture.RunWithLoop, so the loop is stepped by hand on the window thread
 * and closes the window afterwards. Events arrive with some delay, so the tests step many frames
 * and collect what they see instead of expecting a result in one particular frame.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using R3;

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
            // The pointer is moved in screen coordinates, so the window's position is added to
            // reach a point inside it.
            var origin = Raylib_cs.Raylib.GetWindowPosition();
            VirtualDisplayInput.MovePointer((int)origin.X + 100, (int)origin.Y + 50);
            VirtualDisplayInput.SetLeftButton(down: true);
            VirtualDisplayInput.TapKey(VirtualDisplayInput.EscapeKeysym);

            // A press and its release inside one frame would cancel out in the window library: release once the press is seen.
            bool back = false, pressed = false, released = false;
            Vector2 pressedAt = default;
            // The loop ends once all three events were seen; 240 frames bound the wait, and the
            // asserts then name what is missing.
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

    [SkippableFact]
    public void A_tap_whose_press_and_release_arrive_together_is_one_click_on_a_button_and_one_press_on_the_world()
    {
        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "sends real X input: only on a virtual display made by xvfb-run.");
        fixture.RunWithLoop((loop, backend) =>
        {
            var canvasObject = new GameObject("Canvas");
            // With the reference resolution equal to the screen size, one canvas unit is one pixel
            // and the button covers 300 by 200 pixels.
            canvasObject.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(loop.Screen.Width, loop.Screen.Height));
            var buttonObject = new GameObject("Button", canvasObject);
            buttonObject.AddComponent<RectTransform>(r =>
            {
                r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
                r.SizeDelta = new Vector2(300, 200);
            });
            buttonObject.AddComponent<Image>();
            var button = buttonObject.AddComponent<Button>();
            var buttonClicks = 0;
            button.OnClick.AddListener(() => buttonClicks++);
            var worldPresses = 0;
            var worldClicks = 0;
            // Clicks that hit an object carry a target; counting those without one leaves the
            // button's click out.
            using var clicks = loop.Input.Clicked.Subscribe(e => worldClicks += e.Target is null ? 1 : 0);
            loop.Step();
            var origin = Raylib_cs.Raylib.GetWindowPosition();

            // On the button (its lower-left corner is the window's), then on the empty world to its right.
            foreach (var (x, y) in new[] { (100, loop.Screen.Height - 100), (600, 100) })
            {
                VirtualDisplayInput.MovePointer((int)origin.X + x, (int)origin.Y + y);
                // These frames let the pointer's move arrive before the tap, which would otherwise
                // land at the old point.
                for (var frame = 0; frame < 5; frame++)
                {
                    loop.Step();
                }

                VirtualDisplayInput.TapLeftButton();
                // All 60 frames run even after the click was seen, so a duplicate arriving late
                // would be counted.
                for (var frame = 0; frame < 60; frame++)
                {
                    loop.Step();
                    worldPresses += loop.Input.PointerDownThisFrame ? 1 : 0;
                }
            }

            // Two taps were sent but each counter must read 1: the button's tap may not reach the
            // world, nor the world's tap the button.
            Assert.Equal(1, buttonClicks);
            Assert.Equal(1, worldPresses);
            Assert.Equal(1, worldClicks);
            Assert.False(loop.Input.IsPointerHeld);
            return 0;
        });
    }
}
