/*
 * Checks that GeneratorSelfTest runs its generator check once and remembers the outcome, whether
 * success or failure, for later Ensure calls.
 */
using VarnokPuzzle.Stages;

namespace VarnokPuzzle.Tests.Stages;

public sealed class GeneratorSelfTestTests
{
    [Fact]
    public void AFailedCheck_RunsOnce_AndFailsEveryLaterUseWithTheObservedValues()
    {
        int created = 0;
        var check = new GeneratorSelfTest(seed =>
        {
            created++;
            Assert.Equal(100, seed);
            // Only two values exist, so a third draw would throw an index error instead of the
            // expected one. Both appear in the message as 11:22.
            int[] values = [11, 22];
            int i = 0;
            return () => values[i++];
        });

        for (int use = 0; use < 3; use++)
        {
            var error = Assert.Throws<InvalidOperationException>(check.Ensure);
            Assert.Equal("Random algorithm changed. 11:22", error.Message);
        }
        Assert.Equal(1, created);
    }

    [Fact]
    public void APassingCheck_RunsOnce()
    {
        int created = 0;
        var check = new GeneratorSelfTest(seed =>
        {
            created++;
            // The real generator yields the values the check expects, so Ensure returns normally.
            return new SeededRandom(seed).Next;
        });
        check.Ensure();
        check.Ensure();
        Assert.Equal(1, created);
    }

    [Fact]
    public void TheSharedCheckPasses_SoGenerationWorks()
    {
        GeneratorSelfTest.Shared.Ensure();
        Assert.NotNull(new PaiChoiceRandomizer());
    }
}
