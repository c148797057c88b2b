/*
 * Tests how AlphaManager scales the alpha of the images under a panel, and how FadeUiController
 * shows and hides an element. MakeElement builds a woken, hidden element; Show and FadeOut are
 * started without being awaited, and stepping the time carries them on.
 */
using Engine.UI;
using TessaroApp.Shell.Options;
using TessaroApp.Shell.UI;

namespace TessaroApp.Tests.UI;

[Collection(ShellCollection.Name)]
public sealed class FadeTests : UiTestBase
{
    [Fact]
    public void TheFactorScalesEachDesignAlphaSkipsCheckmarksAndOutlivesDestroyedGraphics()
    {
        var root = Panel("Root", 0, 0, 400, 400);
        var a = Panel("A", 0, 0, 10, 10, root).GetComponent<Image>()!;
        a.Alpha = 0.8f;
        var hidden = Panel("Hidden", 20, 0, 10, 10, root);
        hidden.SetActive(false);
        var check = Panel("Checkmark", 40, 0, 10, 10, root).GetComponent<Image>()!;
        var gone = Panel("Gone", 60, 0, 10, 10, root);
        // The manager is made while Gone still exists, so SetAlpha has to cope with an image
        // destroyed since.
        var manager = new AlphaManager(root);
        gone.Destroy();
        Step();

        manager.SetAlpha(0.5f);

        // The factor multiplies the alpha each image started with: 0.8 × 0.5 = 0.4, and 1 × 0.5 =
        // 0.5 even for an inactive panel.
        Assert.Equal(0.4f, a.Alpha, 4);
        Assert.Equal(0.5f, hidden.GetComponent<Image>()!.Alpha, 4);
        Assert.Equal(1f, check.Alpha, 4);
        Assert.Equal(0.5f, manager.GetAlpha());
    }

    private FadeUiController MakeElement()
    {
        var o = Panel("Answers", 100, 100, 300, 80);
        var fade = o.AddComponent<FadeUiController>();
        Step();
        return fade;
    }

    [Fact]
    public void AnElementHidesWhenItWakesAndShowWaitsThenFadesIn()
    {
        var fade = MakeElement();
        var image = fade.GetComponent<Image>()!;
        Assert.False(fade.GameObject.ActiveSelf);

        _ = fade.Show(250f);
        Assert.True(fade.GameObject.ActiveSelf);
        Assert.Equal(250f, fade.GetComponent<RectTransform>()!.AnchoredY);

        // With the default wait the image is still clear after 0.9 s, partly visible at 1.4 s and
        // full at 2.1 s.
        StepSeconds(0.9);
        Assert.Equal(0f, image.Alpha, 4);
        StepSeconds(0.5);
        Assert.InRange(image.Alpha, 0.05f, 0.99f);
        StepSeconds(0.7);
        Assert.Equal(1f, image.Alpha, 4);
    }

    [Fact]
    public void WithoutAnimationShowAndFadeOutAreImmediate()
    {
        PlatformSettings.Instance.IsUseUiAnimation = false;
        var fade = MakeElement();
        var image = fade.GetComponent<Image>()!;

        _ = fade.Show(10f);
        Assert.True(fade.GameObject.ActiveSelf);
        Assert.Equal(1f, image.Alpha, 4);

        _ = fade.FadeOut();
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.Equal(0f, image.Alpha, 4);
    }

    [Fact]
    public void AShowDuringAFadeOutCancelsIt()
    {
        var fade = MakeElement();
        _ = fade.Show(10f, wait: 0.2f);
        StepSeconds(0.5);

        _ = fade.FadeOut();
        StepSeconds(0.1);
        _ = fade.Show(10f);
        // One second is too short for the default wait and fade, so full alpha shows that this
        // Show did not start over from zero.
        StepSeconds(1);

        Assert.True(fade.GameObject.ActiveSelf);
        Assert.Equal(1f, fade.GetComponent<Image>()!.Alpha, 4);
    }
}
