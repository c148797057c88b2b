using Engine.Frame;

namespace TessaroApp.Screens.Help;

/// <summary>A board step that steps the current board back to its start, one removal at a time.</summary>
public sealed class StageRewindResource : WithStageResource
{
    /// <summary>The wait before each step back, in milliseconds.</summary>
    public int RewindDeleyTime { get; set; } = 600;

    /// <inheritdoc/>
    public override async Task DoActionBeforeHelpAsync()
    {
        var stage = CurrentStage ?? throw new InvalidOperationException("no board to rewind");
        var token = DestroyToken;
        while (!stage.IsInitialState)
        {
            await Frames.Delay(RewindDeleyTime / 1000f, cancellation: token);
            if (stage.StepBack() is { } pair)
            {
                PaiManager.ShowPair(pair);
            }
        }
    }
}
