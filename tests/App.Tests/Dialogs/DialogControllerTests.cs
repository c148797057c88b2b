/*
 * Drives the dialog panel through the Dialogs facade much as the game does: bind a panel, show a
 * catalogue entry, step a frame, tap a point and read the task's answer. A panel has to be bound
 * before anything is shown, and only one dialog can be open at a time. An answer comes from a
 * button, from a tap outside the card, from the owner calling Hide, or from the panel being
 * destroyed.
 */
using Engine.UI;
using TessaroApp.Shell.Dialogs;
using TessaroApp.Tests.UI;
using Catalogue = TessaroApp.Shell.Dialogs.Dialogs;

namespace TessaroApp.Tests.Dialogs;

[Collection(ShellCollection.Name)]
public sealed class DialogControllerTests : UiTestBase
{
    // Button centres in UI space (origin bottom left) of the panel built by DialogPanel on a 1280 x 720 canvas.
    private const float ButtonY = 204f;
    /// <summary>
    /// The single button sits in the middle of the 1280 wide canvas, and Yes and No lie 140 to
    /// either side. If DialogPanel moves its buttons, these values must follow or the taps will
    /// miss.
    /// </summary>
    private const float OkX = 640f;
    private const float YesX = 500f;
    private const float NoX = 780f;

    /// <summary>
    /// Binds the new panel before stepping, and the step gives it a frame before a test reads or
    /// taps it.
    /// </summary>
    private DialogController MakeBoundPanel()
    {
        var controller = DialogPanel.Create();
        Catalogue.SetDialogController(controller);
        Step();
        return controller;
    }

    [Fact]
    public void WithoutABoundPanelTheFacadeRefusesAndANullPanelCannotBeBound()
    {
        // The task is discarded, so the exception must be thrown by the call itself and not be
        // stored in the task.
        var noPanel = Assert.Throws<InvalidOperationException>(() => { _ = Catalogue.ShowAsync(Catalogue.GiveUpGame); });
        Assert.Equal("DialogController is null.", noPanel.Message);
        Assert.Throws<NullReferenceException>(() => Catalogue.SetDialogController(null!));
    }

    [Fact]
    public void AnOkDialogShowsItsEnglishTextsWithTheValuesAndAnswersOkFromItsButton()
    {
        var panel = MakeBoundPanel();
        // Taken before the dialog opens: showing it adds one sound, and the tap on the button adds
        // a second.
        var sounds = SoundCount;

        var answer = Catalogue.ShowAsync(Catalogue.ReachPlayTimeRestriction, 30);
        Step();

        Assert.True(panel.IsShowing);
        Assert.Equal("Play time limit", panel.Title!.Content);
        Assert.Equal("Today's play time has reached 30 minutes.\nThe game ends here.", panel.Message!.Content);
        Assert.True(panel.OkButton!.GameObject.ActiveSelf);
        Assert.Equal("OK", panel.OkButton.GameObject.GetComponentInChildren<Text>()!.Content);
        Assert.False(panel.YesButton!.GameObject.ActiveSelf);
        Assert.False(panel.ProgressRing!.GameObject.ActiveSelf);
        Assert.Equal(sounds + 1, SoundCount);

        Tap(OkX, ButtonY);

        Assert.Equal(DialogResult.Ok, Answer(answer));
        Assert.False(panel.IsShowing);
        Assert.Equal(sounds + 2, SoundCount);
    }

    /// <summary>
    /// The point (40, 40) lies outside the card and cancels. The point (640, 420) is on the card
    /// but on no button, so null stands for no answer.
    /// </summary>
    [Theory]
    [InlineData(YesX, ButtonY, DialogResult.Yes)]
    [InlineData(NoX, ButtonY, DialogResult.No)]
    [InlineData(40f, 40f, DialogResult.Cancel)]
    [InlineData(640f, 420f, null)]
    public void AYesNoDialogAnswersByTheButtonOrCancelOutsideAndIgnoresTapsOnTheCard(float x, float y, DialogResult? expected)
    {
        var panel = MakeBoundPanel();
        var answer = Catalogue.ShowAsync(Catalogue.GiveUpGame);
        Step();
        Assert.Equal("Yes", panel.YesButton!.GameObject.GetComponentInChildren<Text>()!.Content);
        Assert.Equal("No", panel.NoButton!.GameObject.GetComponentInChildren<Text>()!.Content);
        Assert.False(panel.OkButton!.GameObject.ActiveSelf);

        Tap(x, y);

        // Without an expected answer the task is unfinished, so there is only the open dialog to
        // check.
        if (expected is null)
        {
            Assert.False(answer.IsCompleted);
            Assert.True(panel.IsShowing);
        }
        else
        {
            Assert.Equal(expected, Answer(answer));
        }
    }

    [Fact]
    public void AProgressDialogTurnsItsRingShowsNoButtonAndStillAnswersCancelOutside()
    {
        var panel = MakeBoundPanel();
        var answer = Catalogue.ShowAsync(Catalogue.Progress_StepbackStuck);
        Step();
        Assert.False(panel.OkButton!.GameObject.ActiveSelf);
        Assert.False(panel.Message!.GameObject.ActiveSelf);
        Assert.True(panel.ProgressRing!.GameObject.ActiveSelf);
        // Kept to show that the ring also changes its picture while it turns.
        var firstFrame = panel.ProgressRing.Sprite;

        StepSeconds(0.5);

        // Half a second gives about a quarter turn in the negative direction; the 10 degrees
        // either way allow for frame timing.
        Assert.InRange(panel.RingAngle, -100f, -80f);
        Assert.NotSame(firstFrame, panel.ProgressRing.Sprite);
        Tap(40f, 40f);
        Assert.Equal(DialogResult.Cancel, Answer(answer));
        // Closing the dialog must also drop the tween, so that nothing goes on turning a hidden
        // ring.
        Assert.Null(panel.RingTween);
    }

    [Fact]
    public void ACancellableProgressAnswersOkFromItsButtonAndALaterHideChangesNothing()
    {
        var panel = MakeBoundPanel();
        var answer = Catalogue.ShowAsync(Catalogue.Progress_CreateStage);
        Step();
        // This dialog type reuses the Ok button under the label Cancel. That is why the tap goes
        // to OkX and the answer is Ok, while a tap outside gives Cancel.
        Assert.Equal("Cancel", panel.OkButton!.GameObject.GetComponentInChildren<Text>()!.Content);

        Tap(OkX, ButtonY);
        // The owner may call Hide when its work ends although the player has already answered; the
        // first answer stands.
        panel.Hide(DialogResult.Cancel);

        Assert.Equal(DialogResult.Ok, Answer(answer));
        Assert.False(panel.IsShowing);
    }

    [Fact]
    public void TheOwnerClosesAProgressDialogWithHide()
    {
        var panel = MakeBoundPanel();
        var answer = Catalogue.ShowAsync(Catalogue.Progress_CreateStage);
        Step();

        // The value passed to Hide becomes the answer that the waiting caller gets.
        panel.Hide(DialogResult.Ok);

        Assert.Equal(DialogResult.Ok, Answer(answer));
    }

    [Fact]
    public void ASecondDialogWhileOneShowsIsRefusedAndTheFirstKeepsItsTexts()
    {
        var panel = MakeBoundPanel();
        var first = Catalogue.ShowAsync(Catalogue.ConfirmUseHint);

        // No frame has passed since the first call, so a dialog counts as showing as soon as
        // ShowAsync returns. The refusal comes before any text is replaced, which the title check
        // below confirms.
        var error = Assert.Throws<InvalidProgramException>(() => { _ = Catalogue.ShowAsync(Catalogue.ThankMessage); });

        Assert.Equal("already showing.", error.Message);
        Assert.Equal("Hint", panel.Title!.Content);
        Assert.True(panel.YesButton!.GameObject.ActiveSelf);
        Assert.False(first.IsCompleted);
    }

    [Fact]
    public void APanelDestroyedWithADialogOpenAnswersCancel()
    {
        var panel = MakeBoundPanel();
        var answer = Catalogue.ShowAsync(Catalogue.ConfirmStartGame, "Start?");
        Step();

        // Destroys the parent, which takes the panel with it. The waiting caller must get Cancel,
        // or it would wait forever.
        panel.GameObject.Parent!.Destroy();
        Step();

        Assert.Equal(DialogResult.Cancel, Answer(answer));
    }
}
