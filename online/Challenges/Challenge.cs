using TessaroCore.Challenges;
using TessaroCore.Data;
using VarnokPuzzle.Board;
using static TessaroOnline.Db.OnlineDbConstants;

namespace TessaroOnline.Challenges;

/// <summary>One day's challenge of one type. Two challenges are equal when their ids are.</summary>
public sealed class Challenge : IEquatable<Challenge>
{
    public Challenge(int challengeId, ChallengeType challengeType, int number, StageSize stageSize, int seed, Difficulty nominalDifficulty, bool isOpen)
    {
        ChallengeId = challengeId;
        ChallengeType = challengeType;
        Number = number;
        StageSize = stageSize;
        Seed = seed;
        NominalDifficulty = nominalDifficulty;
        IsOpen = isOpen;
    }

    /// <summary>The server's id; 0 in a challenge made here and not yet registered.</summary>
    public int ChallengeId { get; }

    public ChallengeType ChallengeType { get; }

    /// <summary>The day number of the challenge's local date.</summary>
    public int Number { get; }

    public StageSize StageSize { get; }

    /// <summary>The layout seed; with the stage size and shuffle seed 0 it rebuilds the stage.</summary>
    public int Seed { get; }

    /// <summary>The difficulty class measured when the challenge was generated.</summary>
    public Difficulty NominalDifficulty { get; }

    /// <summary>Open for play; a closed challenge is neither today's nor playable.</summary>
    public bool IsOpen { get; set; }

    /// <summary>
    /// Reads a row of getChallenges; null when a key is missing or a value is not a number that fits. A challenge
    /// whose stage size is not one of its type's, or whose difficulty is not one a daily challenge may have, is
    /// unreadable too: its stage would not be the one the type promises.
    /// </summary>
    public static Challenge? Parse(IReadOnlyDictionary<string, string> row)
    {
        ArgumentNullException.ThrowIfNull(row);
        try
        {
            var challenge = new Challenge(
                ChallengeRowReader.Int(row, CHALLENGE_ID),
                (ChallengeType)ChallengeRowReader.Int(row, TYPE),
                ChallengeRowReader.Int(row, NUMBER),
                (StageSize)ChallengeRowReader.Int(row, STAGE_SIZE),
                ChallengeRowReader.Int(row, SEED),
                (Difficulty)ChallengeRowReader.Int(row, DIFFICULTY),
                ChallengeRowReader.Flag(row, IS_OPEN));
            return IsPlayable(challenge.ChallengeType, challenge.StageSize, challenge.NominalDifficulty) ? challenge : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Whether a stage of this size and difficulty may be a challenge of the type.</summary>
    internal static bool IsPlayable(ChallengeType challengeType, StageSize stageSize, Difficulty difficulty) =>
        TodaysChallengeManager.AvailableStageSizesForChallengeType.TryGetValue(challengeType, out var sizes)
        && sizes.Contains(stageSize)
        && TodaysChallengeManager.AllowedDifficulty.Contains(difficulty);

    /// <inheritdoc/>
    public bool Equals(Challenge? other) => other is not null && other.ChallengeId == ChallengeId;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => Equals(obj as Challenge);

    /// <inheritdoc/>
    public override int GetHashCode() => ChallengeId.GetHashCode();
}
