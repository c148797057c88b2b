using System.Text;
using Tessaro.Tests.Shared;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace VarnokPuzzle.Tests.Stages;

/// <summary>
/// The stage text of a suspended game, fed thousands of damaged copies of texts the code wrote: a text is
/// either refused (null) or gives a stage whose own text reads back to the same stage.
/// </summary>
public sealed class StageJsonFuzzTests
{
    private const int Mutants = 2000;
    private const int Seed = 20261227;

    [Fact]
    public void DamagedStageTextsGiveNullOrAStageThatWritesBack()
    {
        var played = new MinedStage(StageSize.L14_6, 4242, 0, 0.5);
        played.Remove(played.RemovablePairs[0]);
        string[] sources =
        [
            Tools.ToJsonString(played)!,
            Tools.ToJsonString(new MinedStage(StageSize.P8_10, -77, 3, 0.96))!,
            "{\"_ir_\":true,\"_sr_\":1e400,\"_ss_\":11,\"_rh_\":[],\"_sd_\":1,\"_sf_\":0}",
        ];

        foreach (var damaged in Mutations.Of(sources, Mutants, Seed))
        {
            var stage = Tools.ParseJsonStringToMinedStage(Encoding.UTF8.GetString(damaged));
            if (stage is null)
            {
                continue;
            }

            var text = Tools.ToJsonString(stage);
            Assert.NotNull(text);
            Assert.InRange(stage.SolveRate, 0.0, 1.0);
            Assert.Equal(text, Tools.ToJsonString(Tools.ParseJsonStringToMinedStage(text)));
        }
    }
}
