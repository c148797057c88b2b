/*
 * Runs the background loop that fills the seed stock: each turn picks a size and difficulty short
 * of seeds, draws a candidate, rates it quickly, then rates it again before registering it. The
 * loop keeps mode, size and difficulty as locals that Choose changes by ref, so the requested
 * target stays intact for a restart. Stop and target flags are shared with the start and stop
 * methods under s_generatorLock. TryFinish ends a run that has no work left; other exits clear the
 * flags in the finally block.
 */
using TessaroCore.Analytics;
using TessaroCore.Data;
using VarnokPuzzle.Board;
using VarnokPuzzle.Search;

namespace TessaroCore.Seeds;

public static partial class SeedProvider
{
    private enum Choice
    {
        Work,
        NextTurn,
        End,
    }

    private static async Task RunWorkerAsync()
    {
        var finished = false;
        Log("Generator is starting.");
        try
        {
            GeneratorMode mode;
            StageSize size;
            Difficulty difficulty;
            var options = new SearchOptions { TryCount = 1, LoadFactor = LoadFactor };
            lock (s_generatorLock)
            {
                (mode, size, difficulty) = (s_targetGeneratorMode, s_targetStageSize, s_targetDifficulty);
                s_isTargetChanged = false;
                // Lets RequestStopGenerate cancel a search in progress; this one object serves
                // both checks of every candidate in the run.
                _presentSearchOptions = options;
            }

            while (true)
            {
                // A new target is taken up between candidates, not during one, and a stop wins
                // when both are pending.
                lock (s_generatorLock)
                {
                    if (s_isStopRequested)
                    {
                        return;
                    }
                    if (s_isTargetChanged)
                    {
                        (mode, size, difficulty) = (s_targetGeneratorMode, s_targetStageSize, s_targetDifficulty);
                        s_isTargetChanged = false;
                    }
                }

                var choice = Choose(ref mode, ref size, ref difficulty);
                if (choice == Choice.End)
                {
                    // False means a new target arrived after Choose looked, so the next turn loads
                    // it.
                    if (TryFinish())
                    {
                        finished = true;
                        return;
                    }
                    continue;
                }
                if (choice == Choice.NextTurn)
                {
                    continue;
                }

                var seed = SeedSource();
                var stage = CandidateFactory(size, seed);
                if (s_isStopRequested)
                {
                    return;
                }
                Log(Format("Mode:{0} StageSize:{1} Difficulty:{2} Seed:{3} -> first check...", mode, size, difficulty, seed));
                // The options are reused, so an earlier turn's second check may have left 10 here.
                options.TryCount = 1;
                if (!await stage.SearchSolveRateAsync(options, 0, false).ConfigureAwait(false))
                {
                    Log("Unsolvable seed.");
                    continue;
                }
                if (s_isStopRequested)
                {
                    return;
                }
                var quickClass = DifficultyExtension.GetDifficulty(stage.SolveRate);
                Log(Format("Difficulty maybe {0}", quickClass));
                // A class that was not asked for still passes while its list is empty: with 0
                // stored it goes on, with 1 it is dropped. Spread and All skip this test.
                if ((mode == GeneratorMode.Deep || mode == GeneratorMode.Prepare)
                    && !DifficultyExtension.IsRequiredDifficulty(size, difficulty, stage.SolveRate))
                {
                    Log(Format("{0} is NOT required difficulty at {1} mode.", quickClass, mode));
                    if (GetStockCount(size, quickClass) >= 1)
                    {
                        Log("... and stocked yet.");
                        continue;
                    }
                }
                if (GetStockCount(size, quickClass) >= MaxStoreSeedCount)
                {
                    Log(Format("{0} is full stock.", quickClass));
                    continue;
                }
                if (s_isStopRequested)
                {
                    return;
                }
                Log(Format("Seed:{0} -> second check...", seed));
                options.TryCount = 10;
                if (!await stage.SearchSolveRateAsync(options, 0, true).ConfigureAwait(false))
                {
                    Log("Unsolvable seed.");
                    continue;
                }
                if (s_isStopRequested)
                {
                    return;
                }
                // Classifies by the new rate, so the seed may land in another list than quickClass
                // or be refused there.
                RegisterSeed(size, stage.Seed, stage.SolveRate);
                Log(Format("Found seed of StageSize:{0} Difficulty:{1}.", size, difficulty));
                NewSeedCreated?.Invoke();
            }
        }
        catch (Exception e)
        {
            Log(e.Message);
            AppAnalytics.FatalError("SeedProvider:" + e.Message);
        }
        finally
        {
            // Once TryFinish has returned true, a start may already have set s_isGenerating for a
            // new worker; clearing it again would let a second one run beside it.
            if (!finished)
            {
                lock (s_generatorLock)
                {
                    s_isGenerating = false;
                    s_isStopRequested = false;
                }
            }
            Log("Generator is stopped.");
        }
    }

    // Ends the run unless a new target arrived meanwhile; decided under the lock a start takes.
    private static bool TryFinish()
    {
        lock (s_generatorLock)
        {
            // A pending stop outweighs a new target. Without the lock, a start could see the
            // generator still running, create no worker, and lose its target as this run ends.
            if (s_isTargetChanged && !s_isStopRequested)
            {
                return false;
            }
            s_isGenerating = false;
            s_isStopRequested = false;
            return true;
        }
    }

    /// <summary>
    /// A widened mode lasts until a new target is loaded. Widening returns NextTurn so that the
    /// loop checks for a stop or new target before the next mode.
    /// </summary>
    private static Choice Choose(ref GeneratorMode mode, ref StageSize size, ref Difficulty difficulty)
    {
        switch (mode)
        {
            case GeneratorMode.Deep:
                // The limit is 3: a list of 2 gives Work, a list of 3 moves on to Prepare.
                if (GetStockCount(size, difficulty) < MinNeedCalculateStockSeedCount)
                {
                    return Choice.Work;
                }
                mode = GeneratorMode.Prepare;
                LogModeChange(mode);
                return Choice.NextTurn;

            case GeneratorMode.Prepare:
                foreach (var candidateSize in AvailableStageSizes)
                {
                    // Unspecified asks for the sum over the size's lists, so 0 means the size has
                    // no seed at all.
                    if (GetStockCount(candidateSize, Difficulty.Unspecified) == 0)
                    {
                        size = candidateSize;
                        difficulty = GetEmptyDifficulty(candidateSize);
                        return Choice.Work;
                    }
                }
                foreach (var candidateSize in AvailableStageSizes)
                {
                    var empty = GetEmptyDifficulty(candidateSize);
                    if (empty != Difficulty.Unspecified)
                    {
                        size = candidateSize;
                        difficulty = empty;
                        return Choice.Work;
                    }
                }
                mode = GeneratorMode.Spread;
                // Prepare may have left size on another stage size; Spread works on the requested
                // one.
                size = TargetStageSize;
                LogModeChange(mode);
                return Choice.NextTurn;

            case GeneratorMode.Spread:
                // Picked anew each turn, fewest seeds first: counts of 2, 0 and 1 give the second
                // difficulty.
                difficulty = GetInsufficientDifficulty(size);
                if (difficulty != Difficulty.Unspecified)
                {
                    return Choice.Work;
                }
                mode = GeneratorMode.All;
                LogModeChange(mode);
                return Choice.NextTurn;

            case GeneratorMode.All:
                // Offered order decides: a later size gets its turn once the essential lists of
                // those before it hold 3 each.
                foreach (var candidateSize in AvailableStageSizes)
                {
                    var insufficient = GetInsufficientDifficulty(candidateSize);
                    if (insufficient != Difficulty.Unspecified)
                    {
                        size = candidateSize;
                        difficulty = insufficient;
                        return Choice.Work;
                    }
                }
                Log("generate task is over.");
                return Choice.End;

            default:
                // Caught in RunWorkerAsync, where it is reported and ends the run.
                throw new InvalidProgramException(Format("Unknown generator mode {0}", mode));
        }
    }

    private static void LogModeChange(GeneratorMode mode) => Log(Format("Mode changes to {0}.", mode));
}
