/*
 * Runs the board and the widget panel together in a real window and checks the result, then checks
 * how the window's size relates to the reported orientation. Both tests work inside a callback
 * given to the fixture, which supplies the loop and the backend, and they advance time only by
 * calling Step. The picture test carries the save task, the size and a sample position out of the
 * callback and inspects the saved file afterwards.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Platform;
using Engine.Raylib;
using Engine.UI;

namespace Engine.Tests.Window;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class GalleryWindowTests(WindowFixture fixture)
{
    [SkippableFact]
    public async Task Gallery_of_every_widget_and_the_board_renders_to_a_full_size_picture()
    {
        string path = Path.Combine(WindowFixture.PictureFolder, "gallery.png");
        var (saved, size, ringPixel) = fixture.RunWithLoop((loop, backend) =>
        {
            // Inside the window run: without a display the test skips and the last picture stays for people to look at.
            File.Delete(path);
            using var fonts = new UiFontSet(backend, WindowFixture.FontPath);
            // Declared after the fonts, so it is disposed before them when the callback ends. The
            // viewport stops 10 units short of the panel.
            using var board = new GalleryBoard(backend, fonts.Get(null), new Rect(0, 0, GalleryPanel.PanelLeft - 10, 720));
            // A steady caret keeps the focused field's look independent of when the picture is
            // taken.
            var renderer = new UiRenderer(fonts) { CaretBlinks = false };
            loop.AddRenderPass(board);
            loop.AddRenderPass(renderer);
            GalleryPanel.Widgets? widgets = null;
            // Loading the scene runs this builder and fills widgets, which the code after the next
            // two steps relies on being set.
            loop.Scenes.Register("Gallery", _ => widgets = GalleryPanel.Build(board.SampleTile));
            loop.Scenes.Load("Gallery");
            loop.Step();
            loop.Step();

            // States that need a pointer, an open list and a focused field.
            var pointer = new PointerEventData();
            widgets!.Hovered.OnPointerEnter(pointer);
            // The pressed button gets an enter before the down, the order a real pointer would
            // produce.
            widgets.Pressed.OnPointerEnter(pointer);
            widgets.Pressed.OnPointerDown(pointer);
            widgets.Dropdown.Show();
            widgets.SingleLine.Focus();
            loop.Step();

            // The save is requested before one more frame, and its task is awaited only after the
            // callback has returned.
            var task = backend.SaveScreenshotAsync(path);
            loop.Step();
            // Adding the radius to the ring's centre gives a point in the middle of its stroke, at
            // the right-hand side.
            var ring = board.View.WorldToScreen(GalleryBoard.CellCenter(12, 5) + new Vector2(0.62f, 0));
            return (task, (backend.Width, backend.Height), ring);
        });

        Assert.True(await saved);
        var picture = RaylibPng.Decode(await File.ReadAllBytesAsync(path));
        Assert.Equal(size, (picture.Width, picture.Height));
        Assert.True(PixelImages.CountColors(picture, 1000) > 200, "the gallery picture looks blank");
        var ring = picture.GetPixel((int)ringPixel.X, (int)ringPixel.Y);
        // The ring's colour is about (0.16, 0.86, 1.0), so these limits leave room for blending
        // but reject the green ground and the pale tiles.
        Assert.True(ring.B > 0.8f && ring.G > 0.7f && ring.R < 0.4f, $"ring colour missing: {ring}");
    }

    [SkippableFact]
    public void Orientation_requests_keep_the_windows_size_and_a_resize_turns_the_screen() => fixture.RunWithLoop((loop, backend) =>
    {
        loop.Step();
        Assert.Equal(ScreenOrientation.LandscapeLeft, loop.Screen.Orientation);
        var landscape = (loop.Screen.Width, loop.Screen.Height);

        // The request must change neither the size nor the orientation, even after three frames.
        loop.Screen.RequestOrientation(ScreenOrientation.Portrait);
        for (var i = 0; i < 3; i++)
        {
            loop.Step();
        }

        Assert.Equal(landscape, (backend.Width, backend.Height));
        Assert.Equal(landscape, (loop.Screen.Width, loop.Screen.Height));
        Assert.Equal(ScreenOrientation.LandscapeLeft, loop.Screen.Orientation);

        // The player's own resize is what turns the screen.
        backend.SetSize(landscape.Height, landscape.Width);
        for (var i = 0; i < 3; i++)
        {
            loop.Step();
        }

        Assert.Equal(ScreenOrientation.Portrait, loop.Screen.Orientation);
        // Swaps the sides back, so the window leaves the test with the size it had at the start.
        backend.SetSize(landscape.Width, landscape.Height);
        for (var i = 0; i < 3; i++)
        {
            loop.Step();
        }

        Assert.Equal(landscape, (loop.Screen.Width, loop.Screen.Height));
        return 0;
    });
}
