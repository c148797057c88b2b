using Engine.Frame;
using VarnokPuzzle.Board;

namespace TessaroApp.Screens.Help;

/// <summary>
/// A play step that asks for one given pair: tapping both its tiles succeeds (and removes them), selecting any
/// other tile or trying any other pair fails.
/// </summary>
public sealed class PlayRemovePairResource : PlayStageUntilConditionResource
{
    private const float HighlightDelaySeconds = 0.1f;

    /// <summary>The first tile of the pair, in board coordinates. Set in the scene.</summary>
    public (int X, int Y) TargetPair0 { get; set; }

    /// <summary>The second tile of the pair, in board coordinates. Set in the scene.</summary>
    public (int X, int Y) TargetPair1 { get; set; }

    /// <summary>The pair is not given the hint highlight.</summary>
    public bool DontUseHighlight { get; set; }

    /// <summary>The pair asked for.</summary>
    public PaiPair TargetPair => PaiPair.Get(Vector2Position(TargetPair0), Vector2Position(TargetPair1));

    /// <inheritdoc/>
    protected override async Task PreparePlayAsync()
    {
        PaiManager.Select(null);
        await Frames.Delay(HighlightDelaySeconds, cancellation: DestroyToken);
        if (!DontUseHighlight)
        {
            PaiManager.SetHintHighlight([TargetPair]);
        }

        CanRemove = true;
    }

    /// <inheritdoc/>
    protected override void Selected(Position position)
    {
        var pair = TargetPair;
        if (!position.Equals(pair.Position0) && !position.Equals(pair.Position1))
        {
            SetResult(false);
        }
    }

    /// <inheritdoc/>
    protected override bool IsCorrctPair(PaiPair pair)
    {
        var isTarget = pair.Equals(TargetPair);
        SetResult(isTarget);
        return isTarget;
    }
}
