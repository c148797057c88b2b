/*
 * Covers the parts that fit a screen to its surroundings: anchors for the safe area, detection of
 * a turned screen, and a font that follows the language. The anchor test calls the calculation
 * alone. The other two register a small scene on a bare loop, then change the backend's size or
 * the selected locale and count the events that arrive.
 */
using System.Numerics;
using Engine.Backend;
using Engine.Localization;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.ScreenAdapters;

namespace TessaroApp.Tests.ScreenAdapters;

public sealed class ScreenAdapterTests : ShellTestBase
{
    /// <summary>
    /// Each anchor is an edge of the safe area divided by the screen's size on that axis. In the
    /// second case the bottom is 80/2400 = 0.03333 and the top (80+2240)/2400 = 0.96667; in the
    /// third the left is 40/1080 = 0.03704 and the right (40+1000)/1080 = 0.96296.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1280, 720, 1280, 720, 0, 0, 1, 1)]
    [InlineData(0, 80, 1080, 2240, 1080, 2400, 0, 0.0333333, 1, 0.9666667)]
    [InlineData(40, 0, 1000, 2400, 1080, 2400, 0.0370370, 0, 0.9629630, 1)]
    public void Safe_area_anchors(float x, float y, float w, float h, float screenW, float screenH, float minX, float minY, float maxX, float maxY)
    {
        var (min, max) = SafeAreaAdjuster.GetAnchors(new Rect(x, y, w, h), screenW, screenH);

        Assert.Equal(minX, min.X, 5);
        Assert.Equal(minY, min.Y, 5);
        Assert.Equal(maxX, max.X, 5);
        Assert.Equal(maxY, max.Y, 5);
    }

    [Fact]
    public void A_detector_that_stops_raises_once_deactivates_and_detects_again_after_a_restart()
    {
        var run = StartLoop();
        RotationDetector? detector = null;
        RectTransform? fitted = null;
        run.Scenes.Register("Screen", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var host = new GameObject("Detector", canvas);
            detector = host.AddComponent<RotationDetector>(d =>
            {
                d.StopIfDetect = true;
                d.DeactiveIfDetect = true;
            });
            var area = new GameObject("SafeArea", canvas);
            fitted = area.AddComponent<RectTransform>();
            area.AddComponent<SafeAreaAdjuster>(a => a.RotationDetector = detector);
        });
        run.LoadScene("Screen");
        var raised = 0;
        detector!.OnRotationOccur.AddListener(() => raised++);
        // The safe area is the whole screen at this point, so the fitted rectangle spans its
        // parent from 0 to 1.
        Assert.Equal((Vector2.Zero, Vector2.One), (fitted!.AnchorMin, fitted.AnchorMax));

        // Height alone is not a turn.
        run.Backend.SetSize(1280, 800);
        run.Step(2);
        Assert.Equal(0, raised);

        // The width going from 1280 to 720 raises the event and stops the detector. The turn back
        // to 1280 then goes unseen, which is why the count stays at 1 and _previous at 720.
        run.Backend.SetSize(720, 1280);
        run.Step(2);
        run.Backend.SetSize(1280, 720);
        run.Step(2);
        Assert.Equal(1, raised);
        Assert.False(detector.GameObject.ActiveSelf);
        Assert.False(detector.IsRunning);
        Assert.Equal(720, detector._previous);

        // The restarted detector still remembers 720 while the screen is 1280 wide, so it raises
        // again without a further change of size and then remembers 1280.
        detector.Restart();
        run.Step(2);
        Assert.Equal(2, raised);
        Assert.Equal(1280, detector._previous);
    }

    [Fact]
    public void A_localized_font_follows_the_language_while_enabled()
    {
        var run = StartLoop();
        var localizer = Localizer.Current;
        localizer.AddLocale(LocaleData.Parse("""{ "locale": "en", "font": "fonts/latin.ttf", "tables": { "StringTable": [] } }""", "en"));
        localizer.AddLocale(LocaleData.Parse("""{ "locale": "ja", "font": "fonts/japanese.ttf", "tables": { "StringTable": [] } }""", "ja"));
        localizer.SelectLocale("en");
        var fonts = new List<string?>();
        run.Scenes.Register("Text", _ =>
        {
            var text = new GameObject("Text");
            text.AddComponent<LocalizedFontAssetEvent>().OnUpdateAsset.AddListener(fonts.Add);
        });
        run.LoadScene("Text");
        // The event comes once on loading, with the font of the locale already selected; no change
        // of language is needed for the first one.
        Assert.Equal(["fonts/latin.ttf"], fonts);

        localizer.SelectLocale("ja");
        Assert.Equal(["fonts/latin.ttf", "fonts/japanese.ttf"], fonts);

        // A disabled component must not react, so the switch back to English adds no third entry.
        run.Scenes.ActiveScene.FindComponent<LocalizedFontAssetEvent>()!.Enabled = false;
        localizer.SelectLocale("en");
        Assert.Equal(2, fonts.Count);
    }
}
