using TessaroCore.Game;
using VarnokPuzzle.Board;

namespace TessaroCore.Tests.Game;

/// <summary>Makes <see cref="FakePaiController"/>s and records what it was asked, in one ordered log.</summary>
internal sealed class FakePaiControllerProvider : IPaiControllerProvider
{
    public List<FakePaiController> Created { get; } = new();

    public List<StageSize> StageSizes { get; } = new();

    /// <summary>Every call to the provider and to its views, in order ("Create M1", "SetStageSize L4_4", "7 Show"...).</summary>
    public List<string> Log { get; } = new();

    public IPaiController Create(Pai pai)
    {
        var paiController = new FakePaiController(Created.Count, pai, Log);
        Created.Add(paiController);
        Log.Add("Create " + pai);
        return paiController;
    }

    public void SetStageSize(StageSize stageSize)
    {
        StageSizes.Add(stageSize);
        Log.Add("SetStageSize " + stageSize);
    }

    /// <summary>The calls logged since <paramref name="mark"/> (a former <c>Log.Count</c>).</summary>
    public IReadOnlyList<string> Since(int mark) => Log.Skip(mark).ToArray();
}
