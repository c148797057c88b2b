namespace TessaroApp.Screens.Help;

/// <summary>A play step that lasts until the board is cleared (success) or stuck (failure, unless a stuck board counts as done).</summary>
public sealed class Play2EndResource : PlayStageUntilConditionResource
{
    /// <summary>A stuck board also ends the play with success.</summary>
    public bool CheckStuck { get; set; }

    /// <inheritdoc/>
    protected override Task PreparePlayAsync()
    {
        CanRemove = true;
        return Task.CompletedTask;
    }

    /// <inheritdoc/>
    protected override void Cleared() => SetResult(true);

    /// <inheritdoc/>
    protected override void Stucked() => SetResult(CheckStuck);
}
