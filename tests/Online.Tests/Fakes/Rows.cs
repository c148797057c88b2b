/*
 * Builds the string dictionaries that tests return from a scripted database, with defaults for the
 * values a test does not care about. Numbers are written in the invariant culture, so a test that
 * switches cultures still gets the same text, and flags become "1" or "0". Each call creates a new
 * dictionary, so a test can alter one row without touching another.
 */
using System.Globalization;

namespace TessaroOnline.Tests.Fakes;

/// <summary>Reply rows as the service writes them.</summary>
public static class Rows
{
    /// <summary>
    /// A stageSize of 0 means "choose by type": type 2 gets 7 and other types get 6. A row whose
    /// stage_size is really "0" has to be edited after it is built.
    /// </summary>
    public static Dictionary<string, string> Challenge(int id, int type, int number, int stageSize = 0, int seed = 1026030, int difficulty = 3, bool isOpen = true) => new()
    {
        ["challenge_id"] = Text(id), ["type"] = Text(type), ["number"] = Text(number), ["stage_size"] = Text(stageSize != 0 ? stageSize : type == 2 ? 7 : 6),
        ["seed"] = Text(seed), ["difficulty"] = Text(difficulty), ["is_open"] = isOpen ? "1" : "0",
    };

    /// <summary>
    /// The clear time is a long, so it is formatted here and not through Text, which takes an int.
    /// </summary>
    public static Dictionary<string, string> Result(int resultId, int challengeId, int status = 0, long clearTime = 0) => new()
    {
        ["result_id"] = Text(resultId), ["challenge_id"] = Text(challengeId), ["status"] = Text(status),
        ["clear_time"] = clearTime.ToString(CultureInfo.InvariantCulture),
    };

    public static Dictionary<string, string> Statistics(int challengeId, int entries, int clears = 0) => new()
    {
        ["challenge_id"] = Text(challengeId), ["entry_count"] = Text(entries), ["clear_count"] = Text(clears),
        ["first_sight_clear_count"] = "0", ["avg_clear_time"] = "0", ["std_clear_time"] = "0", ["avg_f_clear_time"] = "0", ["std_f_clear_time"] = "0",
    };

    public static Dictionary<string, string> Totals(int stages, int entries = 0) => new()
    {
        ["stage_count"] = Text(stages), ["total_entry_count"] = Text(entries), ["total_clear_count"] = "0", ["total_first_sight_clear_count"] = "0",
    };

    public static Dictionary<string, string> Streaks(int entries, bool isUpdated = false) => new()
    {
        ["my_entry_count"] = Text(entries), ["my_clear_count"] = "0", ["my_first_sight_clear_count"] = "0", ["clear_streak_count"] = "0",
        ["max_clear_streak_count"] = "0", ["first_sight_clear_streak_count"] = "0", ["max_first_sight_clear_streak_count"] = "0",
        ["max_first_sight_clear_streak_updated"] = isUpdated ? "1" : "0",
    };

    /// <summary>
    /// Returns a completed task, the shape that the GetChallenges and GetResults delegates of
    /// FakeOnlineDb must return.
    /// </summary>
    public static Task<List<Dictionary<string, string>>> List(params Dictionary<string, string>[] rows) => Task.FromResult(rows.ToList());

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
