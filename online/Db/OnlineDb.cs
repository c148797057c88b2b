/*
 * Runs each database operation in the same steps: it takes the endpoint, fills a form, posts it to
 * one PHP script and converts the reply text. GetEndpointAsync, AccessKey and PostAsync do the
 * shared work; PostAsync adds the table prefix and version to the form and throws when the
 * exchange fails or the reply names an error. What returns is therefore a plain reply, which
 * ToInteger, ToRows, ToFirstRow or a comparison with the OK text turns into the result. An
 * instance changes no state of its own after construction, so operations need no order among
 * themselves beyond the ids that one returns and another takes.
 */
using System.Globalization;
using TessaroCore.Tools;
using static TessaroOnline.Db.OnlineDbConstants;

namespace TessaroOnline.Db;

/// <summary>
/// The online database client: one form POST to a named script per operation. It holds nothing but its table
/// prefix; every instance shares one HTTP client and the endpoint of the process.
/// </summary>
public sealed partial class OnlineDb : IOnlineDb
{
    /// <summary>Table prefix used when none is given.</summary>
    public const string DefaultDataBasePrefix = DATA_BASE_PREFIX_MASTER;

    /// <summary>Table prefix of the test tables, used only when it is given.</summary>
    public const string TestDataBasePrefix = DATA_BASE_PREFIX_TEST;

    public const string DATETIME = "datetime";
    /// <summary>
    /// Script names carry no table prefix here: ExchangeAsync puts it in front, so with the default
    /// prefix this one is requested as "master_registerPlayer.php".
    /// </summary>
    public const string PHP_REGISTER_PLAYER = "registerPlayer.php";
    public const string PHP_CHECK_PLAYER = "checkPlayer.php";
    public const string PHP_GET_PLAYER_NAME = "getPlayerName.php";
    public const string PHP_REGISTER_CHALLENGE = "registerChallenge.php";
    public const string PHP_GET_CHALLENGES = "getChallenges.php";
    public const string PHP_GET_RESULTS = "getResults.php";
    public const string PHP_GET_CHALLENGE_STATISTICS = "getChallengeStatistics.php";
    public const string PHP_GET_TOTAL_CHALLENGE_STATISTICS = "getTotalChallengeStatistics.php";
    public const string PHP_GET_CLEAR_STREAK_COUNT = "getClearStreakCount.php";
    public const string PHP_REGISTER_RESULT = "registerResult.php";
    public const string PHP_UPDATE_RESULT = "updateResult.php";

    /// <summary>
    /// Makes a client of the given tables, the released ones when none is given. A debug build is the same player
    /// online as the published one: the test tables are used only where a setting asks for them.
    /// </summary>
    public OnlineDb(string? dataBasePrefix)
    {
        // An empty prefix counts as none. The value goes out twice per request, in front of the
        // script name and as the table_prefix field.
        DataBasePrefix = string.IsNullOrEmpty(dataBasePrefix) ? DefaultDataBasePrefix : dataBasePrefix;
    }

    /// <inheritdoc/>
    public string DataBasePrefix { get; }

    /// <inheritdoc/>
    public int ClientVersion => 1;

    /// <inheritdoc/>
    public async Task<int> RegisterPlayerAsync(int password)
    {
        // The endpoint is taken once per operation, so the request constant in the key and the
        // address posted to belong together even if EndpointSource is replaced meanwhile.
        var endpoint = await GetEndpointAsync().ConfigureAwait(false);
        var form = new WebParameter(PASSWORD, password);
        form[ACCESS_KEY] = AccessKey(endpoint, password);
        // The number in the reply is the new player's id, which NetworkLogin stores together with
        // this password.
        return ToInteger(await PostAsync(endpoint, PHP_REGISTER_PLAYER, form).ConfigureAwait(false));
    }

    /// <inheritdoc/>
    public async Task<bool> CheckPlayerAsync(int playerId, int password)
    {
        var endpoint = await GetEndpointAsync().ConfigureAwait(false);
        // The digest is taken over the decimal text of the password, and the same digest then
        // serves as form field and as key part; the key must be built from it and not from the
        // number.
        var hashedPassword = Hash(Text(password));
        var form = new WebParameter(PLAYER_ID, playerId);
        form[PASSWORD] = hashedPassword;
        form[ACCESS_KEY] = AccessKey(endpoint, playerId, hashedPassword);
        // Only a reply of exactly "OK" gives true; any other plain reply gives false, while an
        // "error:" reply has already been thrown by PostAsync.
        return await PostAsync(endpoint, PHP_CHECK_PLAYER, form).ConfigureAwait(false) == PHP_RESPONSE_OK;
    }

    /// <inheritdoc/>
    public async Task<string?> GetPlayerNameAsync(int playerId)
    {
        var endpoint = await GetEndpointAsync().ConfigureAwait(false);
        var reply = await PostAsync(endpoint, PHP_GET_PLAYER_NAME, new WebParameter(PLAYER_ID, playerId)).ConfigureAwait(false);
        // A blank reply means no name; any other reply is returned untrimmed.
        return string.IsNullOrWhiteSpace(reply) ? null : reply;
    }

    /// <inheritdoc/>
    public async Task<int> RegisterChallengeAsync(int challengeType, int number, int stageSize, int seed, int difficulty)
    {
        var endpoint = await GetEndpointAsync().ConfigureAwait(false);
        var form = new WebParameter(TYPE, challengeType);
        form[NUMBER] = number;
        form[STAGE_SIZE] = stageSize;
        form[SEED] = seed;
        form[DIFFICULTY] = difficulty;
        form[DATETIME] = TimeStamp();
        // The key takes type, then number: type 2 and number 15 hash "215" followed by the request
        // constant. The remaining fields are not part of it.
        form[ACCESS_KEY] = AccessKey(endpoint, challengeType, number);
        return ToInteger(await PostAsync(endpoint, PHP_REGISTER_CHALLENGE, form).ConfigureAwait(false));
    }

    /// <inheritdoc/>
    public async Task<List<Dictionary<string, string>>> GetChallengesAsync(int challengeType, int minNumber, int maxNumber)
    {
        var endpoint = await GetEndpointAsync().ConfigureAwait(false);
        var form = new WebParameter(TYPE, challengeType);
        form[NUMBER_MIN] = minNumber;
        form[NUMBER_MAX] = maxNumber;
        return ToRows(await PostAsync(endpoint, PHP_GET_CHALLENGES, form).ConfigureAwait(false));
    }

    /// <inheritdoc/>
    public async Task<List<Dictionary<string, string>>> GetResultsAsync(int challengeType, int playerId, int minNumber, int maxNumber)
    {
        var endpoint = await GetEndpointAsync().ConfigureAwait(false);
        var form = new WebParameter(TYPE, challengeType);
        form[PLAYER_ID] = playerId;
        form[NUMBER_MIN] = minNumber;
        form[NUMBER_MAX] = maxNumber;
        return ToRows(await PostAsync(endpoint, PHP_GET_RESULTS, form).ConfigureAwait(false));
    }

    /// <inheritdoc/>
    public async Task<Dictionary<int, Dictionary<string, string>>> GetChallengeStatisticsAsync(IEnumerable<int> challengeIds)
    {
        ArgumentNullException.ThrowIfNull(challengeIds);
        // The sequence is copied so that a lazy one is enumerated only once, for both the count
        // and the form.
        var ids = challengeIds.ToList();
        var statistics = new Dictionary<int, Dictionary<string, string>>();
        if (ids.Count == 0)
        {
            // Returning here keeps an empty list away from AddArray, which throws on one, and
            // needs no configured endpoint.
            return statistics;
        }
        var endpoint = await GetEndpointAsync().ConfigureAwait(false);
        // Sent as one "challenge_id[]" pair per id; a repeated id goes out once, so 7, 7, 9 sends
        // two pairs.
        var form = new WebParameter().AddArray(CHALLENGE_ID, ids);
        var rows = ToRows(await PostAsync(endpoint, PHP_GET_CHALLENGE_STATISTICS, form).ConfigureAwait(false));
        foreach (var row in rows)
        {
            if (!row.TryGetValue(CHALLENGE_ID, out var idText)
                || !int.TryParse(idText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                // One unreadable id fails the whole call, so a caller never gets partial
                // statistics.
                throw OnlineDbException.INNER_ERROR.AddDescription("a statistics row without a readable challenge_id");
            }
            // A later row with the same id replaces the earlier one. An id the reply leaves out
            // has no entry, so callers must look it up with that in mind.
            statistics[id] = row;
        }
        return statistics;
    }

    /// <inheritdoc/>
    public async Task<Dictionary<string, string>?> GetTotalChallengeStatisticsAsync(int challengeType)
    {
        var endpoint = await GetEndpointAsync().ConfigureAwait(false);
        return ToFirstRow(await PostAsync(endpoint, PHP_GET_TOTAL_CHALLENGE_STATISTICS, new WebParameter(TYPE, challengeType)).ConfigureAwait(false));
    }

    /// <inheritdoc/>
    public async Task<Dictionary<string, string>?> GetClearStreakCountAsync(int challengeType, int playerId)
    {
        var endpoint = await GetEndpointAsync().ConfigureAwait(false);
        var form = new WebParameter(TYPE, challengeType);
        form[PLAYER_ID] = playerId;
        return ToFirstRow(await PostAsync(endpoint, PHP_GET_CLEAR_STREAK_COUNT, form).ConfigureAwait(false));
    }

    /// <inheritdoc/>
    public async Task<int> RegisterResultAsync(int challengeId, int playerId, int password)
    {
        var endpoint = await GetEndpointAsync().ConfigureAwait(false);
        var form = new WebParameter(CHALLENGE_ID, challengeId);
        form[PLAYER_ID] = playerId;
        form[DATETIME] = TimeStamp();
        // The password is not a field of this form; it enters only through the key. Challenge 7,
        // player 12 and password 345 hash "712345" and the request constant.
        form[ACCESS_KEY] = AccessKey(endpoint, challengeId, playerId, password);
        return ToInteger(await PostAsync(endpoint, PHP_REGISTER_RESULT, form).ConfigureAwait(false));
    }

    /// <inheritdoc/>
    public async Task<bool> UpdateResultAsync(int resultId, int playerId, int password, int challengeStatus, long clearTime)
    {
        var endpoint = await GetEndpointAsync().ConfigureAwait(false);
        var form = new WebParameter(RESULT_ID, resultId);
        form[PLAYER_ID] = playerId;
        form[STATUS] = challengeStatus;
        form[CLEAR_TIME] = clearTime;
        // The order of the values is part of the protocol: result 5, player 12, password 345,
        // status 1 and time 6000 give "51234516000" before the constant.
        form[ACCESS_KEY] = AccessKey(endpoint, resultId, playerId, password, challengeStatus, clearTime);
        return await PostAsync(endpoint, PHP_UPDATE_RESULT, form).ConfigureAwait(false) == PHP_RESPONSE_OK;
    }

    /// <summary>
    /// Accepts a sign and surrounding white space, so "42" with a trailing line break is 42; empty,
    /// non-numeric or out-of-range text becomes INNER_ERROR with the reply as its detail.
    /// </summary>
    private static int ToInteger(string reply)
    {
        if (int.TryParse(reply, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }
        throw OnlineDbException.INNER_ERROR.AddDescription(reply);
    }

    /// <summary>
    /// Whatever the parser throws is turned into INNER_ERROR, so callers such as
    /// SetNetworkAvailableStatus see a database error with a status of its own.
    /// </summary>
    private static List<Dictionary<string, string>> ToRows(string reply)
    {
        try
        {
            return TsTools.ParsePhpJsonArraysString(reply);
        }
        catch (Exception e)
        {
            throw OnlineDbException.INNER_ERROR.AddDescription(e.Message);
        }
    }

    /// <summary>
    /// Separates "nothing there" from "malformed": a blank reply gives null, a reply that parses to
    /// zero rows is an INNER_ERROR, and rows after the first are ignored.
    /// </summary>
    private static Dictionary<string, string>? ToFirstRow(string reply)
    {
        if (string.IsNullOrWhiteSpace(reply))
        {
            return null;
        }
        var rows = ToRows(reply);
        return rows.Count > 0 ? rows[0] : throw OnlineDbException.INNER_ERROR.AddDescription("the reply holds no row");
    }
}
