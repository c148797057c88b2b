using VarnokPuzzle.Board;

namespace TessaroApp.Screens.Help;

/// <summary>A play step that succeeds once the user has selected tiles a number of times; nothing is removed.</summary>
public sealed class PlayPaiSelectResource : PlayStageUntilConditionResource
{
    private int _count;

    /// <summary>How many selections make the play a success.</summary>
    public int RequireSelectCount { get; set; } = 3;

    /// <summary>The selections counted in this play.</summary>
    public int Count => _count;

    /// <inheritdoc/>
    protected override Task PreparePlayAsync()
    {
        // Every play counts from zero, also the play of a step repeated after a failure.
        _count = 0;
        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    protected override void Selected(Position position)
    {
        _count++;
        if (_count >= RequireSelectCount)
        {
            SetResult(true);
        }
    }
}
