/*
 * Checks which commands the in-game menu offers, and in which order, for each state of a free or
 * challenge game. Every case creates the game over the same stage, starts it, clears and ends it
 * where the situation asks for that, and then reads the list from GameManager.
 */
using TessaroApp.Game.Driver;
using TessaroCore.Challenges;
using TessaroCore.Games;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using M = TessaroApp.Game.Menu.MenuItem;

namespace TessaroApp.Tests.Game;

public sealed class GameMenuTableTests : ShellTestBase
{
    public enum Situation
    {
        FreeRunning,
        FreeFinished,
        ChallengeRunning,
        ChallengeFailed,
        ChallengeCleared,
    }

    /// <summary>
    /// Suspend in a running game gives way to QuitGame once it has ended. Challenges offer neither
    /// NewGame nor ViewSolution, and a cleared challenge drops Retry too.
    /// </summary>
    public static TheoryData<Situation, M[]> Tables => new()
    {
        { Situation.FreeRunning, [M.NewGame, M.Retry, M.ViewSolution, M.GotoSettings, M.GotoTitle, M.Suspend] },
        { Situation.FreeFinished, [M.NewGame, M.Retry, M.ViewSolution, M.GotoSettings, M.GotoTitle, M.QuitGame] },
        { Situation.ChallengeRunning, [M.Retry, M.GotoSettings, M.GotoTitle, M.Suspend] },
        { Situation.ChallengeFailed, [M.Retry, M.GotoSettings, M.GotoTitle, M.QuitGame] },
        { Situation.ChallengeCleared, [M.GotoSettings, M.GotoTitle, M.QuitGame] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_menu_offers_the_commands_of_the_present_game(Situation situation, M[] expected)
    {
        StartApplication();
        var stage = new MinedStage(StageSize.L14_6, 2024, 0, 0.9);
        if (situation is Situation.FreeRunning or Situation.FreeFinished)
        {
            GameInfo.CreateRandomGame(stage);
        }
        else
        {
            GameInfo.CreateChallengeGame(stage, ChallengeType.Today, 739_000);
        }

        GameInfo.Start();
        // Failed and cleared challenges both go through End, and differ only in whether the pairs
        // were taken off first. The sample's order is kept because a pair may be blocked until
        // earlier ones are gone.
        if (situation == Situation.ChallengeCleared)
        {
            foreach (var pair in Finish(stage.GetSolvingSampleAsync(0), 60))
            {
                Assert.True(stage.Remove(pair));
            }
        }

        if (situation is Situation.FreeFinished or Situation.ChallengeFailed or Situation.ChallengeCleared)
        {
            GameInfo.End();
        }

        Assert.Equal(expected, GameManager.CreateMenuItem());
    }
}
