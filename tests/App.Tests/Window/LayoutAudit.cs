using Engine.Frame;
using Engine.Raylib;
using Engine.UI;
using TessaroApp.Screens.Help;
using BackendRect = Engine.Backend.Rect;

namespace TessaroApp.Tests.Window;

/// <summary>
/// Checks what a player sees in the live UI tree of a window: the window's size, every shown text at least the
/// legible size, inside its box and the row or panel holding it, clear of the window's edge, every shown button
/// inside the window and big enough to hit, and a showing help tour's panel inside the window, clear of what it
/// marks and of the board it explains (where the window has room beside it), and not under what is drawn over it.
/// Widgets wholly outside the window (a pager's other pages) are not on show and are left out.
/// </summary>
internal static class LayoutAudit
{
    /// <summary>The smallest text a player can read on the default font, in pixels.</summary>
    public const float LegibleTextSize = 14f;

    /// <summary>The smallest side of a button a mouse can hit, in pixels.</summary>
    public const float HittableButtonSide = 24f;

    // Glyph edges and rounding: a pixel and a half.
    private const float Slack = 1.5f;

    /// <summary>How far a text keeps from the window's edge, in pixels: a glyph touching the frame looks cut.</summary>
    public const float WindowEdgeMargin = 3f;

    /// <summary>
    /// The most of a tour's area to keep clear (its demonstration board) that its panel may cover, and only where no
    /// side of the area has room for the panel at a legible size: the board stays mostly in view.
    /// </summary>
    public const float CoveredShareWithoutRoom = 0.5f;

    /// <summary>Every fault on show now, each named with <paramref name="where"/>.</summary>
    public static List<string> Faults(AppWindow window, string where, int width, int height)
    {
        var faults = new List<string>();
        var loop = window.Loop;
        if ((loop.Screen.Width, loop.Screen.Height) != (width, height))
        {
            faults.Add($"{where}: the window is {loop.Screen.Width}x{loop.Screen.Height}, not the player's {width}x{height}");
        }

        var screen = new BackendRect(0, 0, loop.Screen.Width, loop.Screen.Height);
        foreach (var canvas in UiSystem.Current.Canvases.Where(c => c.IsActiveAndEnabled))
        {
            foreach (var text in canvas.GameObject.GetComponentsInChildren<Text>())
            {
                CheckText(window, text, screen, where, faults);
            }

            foreach (var button in canvas.GameObject.GetComponentsInChildren<Button>())
            {
                CheckButton(button, screen, where, faults);
            }
        }

        foreach (var overlay in loop.Scenes.ActiveScene.FindComponents<MarkerHelpController>())
        {
            CheckTour(overlay, screen, where, faults);
        }

        return faults;
    }

    private static void CheckText(AppWindow window, Text text, BackendRect screen, string where, List<string> faults)
    {
        if (!text.IsActiveAndEnabled || text.DrawColor.A < 0.05f || string.IsNullOrWhiteSpace(text.Content))
        {
            return;
        }

        var box = text.RectTransform.GetScreenRect();
        if (!Overlaps(box, screen))
        {
            return;
        }

        var name = $"{where}: \"{Short(text.Content)}\" ({Path(text.GameObject)})";
        var size = window.Renderer.TextPixelSize(text);
        if (size < LegibleTextSize - 0.01f)
        {
            faults.Add($"{name} is {size:0.#} px high");
        }

        // An input field's own text scrolls inside its box.
        if (text.GetComponentInParent<InputField>() is { } field && ReferenceEquals(field.TextComponent, text))
        {
            return;
        }

        var layout = window.Renderer.LayOutText(window.Backend, text, screen.Height);
        var left = float.MaxValue;
        var right = float.MinValue;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            if (layout.LineWidths[i] > 0f)
            {
                left = MathF.Min(left, layout.LineOrigins[i].X);
                right = MathF.Max(right, layout.LineOrigins[i].X + layout.LineWidths[i]);
            }
        }

        var top = layout.LineOrigins[0].Y;
        var bottom = layout.LineOrigins[^1].Y + layout.FontSize;
        if (left < box.X - Slack || right > box.X + box.Width + Slack || top < box.Y - Slack || bottom > box.Y + box.Height + Slack)
        {
            faults.Add($"{name} runs outside its {box.Width:0}x{box.Height:0} box (text {right - left:0}x{bottom - top:0})");
        }

        // A text's box may be wider than what holds it (a row's value text past the row's end); the text itself
        // stays on the row or panel it belongs to.
        if (text.GameObject.Parent?.GetComponent<RectTransform>() is { } parentRect)
        {
            var holder = parentRect.GetScreenRect();
            if (left < holder.X - Slack || right > holder.X + holder.Width + Slack || top < holder.Y - Slack || bottom > holder.Y + holder.Height + Slack)
            {
                faults.Add($"{name} runs outside {Path(text.GameObject.Parent)} at {Describe(holder)} (text {left:0}..{right:0} x {top:0}..{bottom:0})");
            }
        }

        var edge = WindowEdgeMargin;
        if (left < screen.X + edge - 0.01f || right > screen.X + screen.Width - edge + 0.01f || top < screen.Y + edge - 0.01f || bottom > screen.Y + screen.Height - edge + 0.01f)
        {
            faults.Add($"{name} is cut off by the window's edge or touches it (text {left:0}..{right:0} x {top:0}..{bottom:0})");
        }
    }

    private static void CheckButton(Button button, BackendRect screen, string where, List<string> faults)
    {
        if (!button.IsInteractableNow || !IsShown(button))
        {
            return;
        }

        var rect = button.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        if (!Overlaps(rect, screen))
        {
            return;
        }

        var name = $"{where}: button {Path(button.GameObject)} {Label(button)}";
        if (!Inside(rect, screen))
        {
            faults.Add($"{name} at {Describe(rect)} runs past the window's edge");
        }

        if (MathF.Min(rect.Width, rect.Height) < HittableButtonSide)
        {
            faults.Add($"{name} is only {rect.Width:0}x{rect.Height:0} px");
        }
    }

    private static void CheckTour(MarkerHelpController overlay, BackendRect screen, string where, List<string> faults)
    {
        if (!overlay.IsShowing || !overlay.GameObject.ActiveInHierarchy || overlay.TextPanel is not { } panelRect)
        {
            return;
        }

        var panel = panelRect.GetScreenRect();
        var name = $"{where}: tour panel \"{Short(overlay.HelpText?.Content ?? string.Empty)}\"";
        if (!Inside(panel, screen))
        {
            faults.Add($"{name} at {Describe(panel)} runs past the window's edge");
        }

        if (overlay.Target is { IsAlive: true } target && overlay.Marker is { } marker)
        {
            var marked = target.GetScreenRect();
            if (Overlaps(panel, marked))
            {
                faults.Add($"{name} at {Describe(panel)} covers its target {Path(target.GameObject)} at {Describe(marked)}");
            }

            // The marker bounces in from ten times its size; it is judged once it has landed.
            var frame = marker.GetScreenRect();
            if (marker.LocalScale == System.Numerics.Vector2.One && !Inside(frame, screen))
            {
                faults.Add($"{name}: its marker at {Describe(frame)} is cut off by the window's edge");
            }
        }

        // Bars and buttons a scene draws over the overlay (the tutorial's title bar, its way out) hide what is under them.
        if (panelRect.Canvas is { } own)
        {
            foreach (var canvas in UiSystem.Current.Canvases.Where(c => c.IsActiveAndEnabled && c.SortOrder > own.SortOrder))
            {
                foreach (var graphic in canvas.GameObject.GetComponentsInChildren<Graphic>())
                {
                    if (graphic.IsActiveAndEnabled && graphic.DrawColor.A >= 0.05f && Overlaps(panel, graphic.ScreenRect))
                    {
                        faults.Add($"{name} at {Describe(panel)} lies under {Path(graphic.GameObject)} at {Describe(graphic.ScreenRect)}, drawn over it");
                        break;
                    }
                }
            }
        }

        if (overlay.AreaToKeepClear is { } kept)
        {
            var area = new BackendRect(kept.X, screen.Height - kept.YMax, kept.Width, kept.Height);
            var covered = Intersection(panel, area) / MathF.Max(1f, area.Width * area.Height);
            if (covered > 0f && Overlaps(panel, area))
            {
                // The room is the part of the window the tour gives its panel (less its bars), else the whole window.
                var room = overlay.PanelRoom?.Invoke() is { } r ? new BackendRect(r.X, screen.Height - r.YMax, r.Width, r.Height) : screen;
                var roomy = RoomySide(panelRect, area, room);
                if (roomy is not null)
                {
                    faults.Add($"{name} at {Describe(panel)} covers {covered:P0} of the board it explains at {Describe(area)}, with room {roomy}");
                }
                else if (covered > CoveredShareWithoutRoom)
                {
                    faults.Add($"{name} at {Describe(panel)} covers {covered:P0} of the board it explains at {Describe(area)}, more than a window without room excuses");
                }
            }
        }
    }

    // A side of the area (screen pixels) where the room has space for the tour panel at a legible size: a band
    // above or below it as high as the panel squeezed as far as it may be, or a column beside it as wide as the
    // panel's narrowest, each with the panel's margin on both sides. Null when there is none.
    private static string? RoomySide(Engine.UI.RectTransform panel, BackendRect area, BackendRect screen)
    {
        var scale = panel.WorldScale.Y;
        var margin = 2f * HelpOverlay.PanelSideMargin * scale;
        var band = HelpOverlay.PanelSize.Y * HelpOverlay.ShortPanelShare * scale;
        var column = HelpOverlay.NarrowPanelWidth * scale;
        var sides = new (string Name, float Free, float Needed)[]
        {
            ("above", area.Y - screen.Y - margin, band),
            ("below", screen.Y + screen.Height - (area.Y + area.Height) - margin, band),
            ("to the left", area.X - screen.X - margin, column),
            ("to the right", screen.X + screen.Width - (area.X + area.Width) - margin, column),
        };
        return sides.Where(s => s.Free >= s.Needed + Slack).Select(s => $"{s.Name} ({s.Free:0} px free)").FirstOrDefault();
    }

    private static float Intersection(BackendRect a, BackendRect b) =>
        MathF.Max(0f, MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X))
        * MathF.Max(0f, MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y));

    // Shown: some graphic of the button or under it is drawn.
    private static bool IsShown(Button button) =>
        button.GameObject.GetComponentsInChildren<Graphic>().Any(g => g.IsActiveAndEnabled && g.DrawColor.A >= 0.05f);

    private static bool Overlaps(BackendRect a, BackendRect b) =>
        a.X < b.X + b.Width - Slack && b.X < a.X + a.Width - Slack && a.Y < b.Y + b.Height - Slack && b.Y < a.Y + a.Height - Slack;

    private static bool Inside(BackendRect inner, BackendRect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack
        && inner.X + inner.Width <= outer.X + outer.Width + Slack && inner.Y + inner.Height <= outer.Y + outer.Height + Slack;

    private static string Describe(BackendRect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    private static string Label(Button button) =>
        button.GameObject.GetComponentsInChildren<Text>().FirstOrDefault(t => !string.IsNullOrWhiteSpace(t.Content)) is { } t ? $"\"{Short(t.Content)}\"" : string.Empty;

    private static string Short(string s)
    {
        var line = s.ReplaceLineEndings(" ");
        return line.Length <= 40 ? line : line[..40] + "…";
    }

    private static string Path(Engine.Objects.GameObject o)
    {
        var names = new List<string>();
        for (var p = o; p is not null && names.Count < 3; p = p.Parent)
        {
            names.Add(p.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
