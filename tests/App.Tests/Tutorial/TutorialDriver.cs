using System.Numerics;
using Engine.Frame;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Screens.Help;
using TessaroApp.Screens.Tutorial;
using VarnokPuzzle.Board;

namespace TessaroApp.Tests.Tutorial;

/// <summary>
/// Plays the tutorial as a player would: taps through the overlay's messages (No to "again"), and on each play step
/// taps the tiles it asks for (the asked pair, three tiles, or a clearing order found by a search). Taps go through a
/// delegate, so the same player drives a headless loop (synthetic presses) and a real window (X test input).
/// </summary>
internal sealed class TutorialDriver(GameLoop loop, Action<Vector2> tapWindowPoint, Action stepFrame)
{
    private const int SettleFrames = 3;
    private const int CoverFrames = 40;

    /// <summary>The steps the overlay showed, in order (a name again for each message page).</summary>
    public List<string> Shown { get; } = [];

    /// <summary>Called when a step's overlay has settled, before it is answered (for pictures).</summary>
    public Action<string>? OnStepShown { get; set; }

    /// <summary>Called when a play step starts reading taps, before the first tap (for pictures).</summary>
    public Action<string>? OnPlay { get; set; }

    /// <summary>Answer to the step named here with No (to leave the tour at a question).</summary>
    public string NoAt { get; set; } = "Again";

    /// <summary>Stops before answering the step of this name (the caller then acts itself).</summary>
    public string? StopAt { get; set; }

    /// <summary>Plays until the Tutorial scene was left (true), <see cref="StopAt"/> was reached, or the frames run out.</summary>
    public bool Run(int maxFrames = 20_000)
    {
        var lastPlay = (PlayStageUntilConditionResource?)null;

        // The scene's own cover fades away when it starts and takes presses meanwhile, as it does a player's.
        for (var i = 0; i < CoverFrames; i++)
        {
            stepFrame();
        }

        for (var frame = 0; frame < maxFrames; frame++)
        {
            var scene = loop.Scenes.ActiveScene;
            if (scene.Name != "Tutorial")
            {
                return true;
            }

            var tour = scene.FindComponent<MarkerHelpTour>(includeInactive: true);
            var overlay = scene.FindComponent<MarkerHelpController>(includeInactive: true);
            if (tour is null || overlay is null)
            {
                stepFrame();
                continue;
            }

            if (overlay.IsShowing && overlay.MessageCount > 0)
            {
                Settle();
                if (!overlay.IsShowing)
                {
                    continue;
                }

                var name = tour.PresentPlayResource ?? "";
                if (name == StopAt)
                {
                    return false;
                }

                Shown.Add(name);
                OnStepShown?.Invoke(name);
                if (overlay.IsYesNoButtonShowTime)
                {
                    var button = (name == NoAt ? overlay.NoButton : overlay.YesButton)!;
                    WaitFor(() => button.GameObject.ActiveSelf && button.FadeTween is not { IsActive: true, IsComplete: false });
                    Tap(button.GetComponent<RectTransform>()!);
                }
                else
                {
                    Tap(overlay.TextPanel!);
                }

                Settle();
                continue;
            }

            var play = scene.FindComponents<PlayStageUntilConditionResource>().FirstOrDefault(p => p.IsPlayOn);
            if (play is not null)
            {
                if (!ReferenceEquals(play, lastPlay))
                {
                    OnPlay?.Invoke(play.Name);
                    lastPlay = play;
                }

                PlayOneMove(play);
                Settle();
                continue;
            }

            stepFrame();
        }

        return false;
    }

    private void PlayOneMove(PlayStageUntilConditionResource play)
    {
        var stage = WithStageResource.CurrentStage!;
        switch (play)
        {
            case PlayRemovePairResource remove:
                var pair = remove.TargetPair;
                var selected = WithStageResource.PaiManager.SelectedPosition;
                TapCell(selected is not null && selected.Equals(pair.Position0) ? pair.Position1 : pair.Position0);
                break;
            case PlayPaiSelectResource:
                var width = StageSizes.GetWidth(stage.StageSize);
                var height = StageSizes.GetHeight(stage.StageSize);
                var tile = Enumerable.Range(0, width * height)
                    .Select(i => Position.Get(i % width, i / width))
                    .First(p => stage[p] != Pai.NULL && !p.Equals(WithStageResource.PaiManager.SelectedPosition));
                TapCell(tile);
                break;
            default:
                var search = stage.IsPresentSolvableAsync(0);
                WaitFor(() => search.IsCompleted, sleep: true);
                var (isSolvable, route) = search.Result;
                var next = isSolvable && route is { Length: > 0 } ? route[0] : stage.RemovablePairs[0];
                WithStageResource.PaiManager.Select(null);
                TapCell(next.Position0);
                Settle();
                TapCell(next.Position1);
                break;
        }
    }

    private void TapCell(Position cell)
    {
        var world = WithStageResource.PaiManager.ConvertPosition(cell);
        tapWindowPoint(WithStageResource.Camera.WorldToScreen(new Vector2(world.X, world.Y)));
    }

    private void Tap(RectTransform rect)
    {
        var r = rect.WorldRect;
        var height = rect.Canvas?.ScreenSize.Y ?? loop.Screen.Height;
        tapWindowPoint(new Vector2(r.XMin + (r.Width / 2f), height - (r.YMin + (r.Height / 2f))));
    }

    private void Settle()
    {
        for (var i = 0; i < SettleFrames; i++)
        {
            stepFrame();
        }
    }

    private void WaitFor(Func<bool> condition, bool sleep = false)
    {
        for (var i = 0; i < 2000 && !condition(); i++)
        {
            stepFrame();
            if (sleep)
            {
                Thread.Sleep(2);
            }
        }
    }
}
