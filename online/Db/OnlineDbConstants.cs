/*
 * Holds the texts that OnlineDb and WebParameter put into requests and look for in replies, and a
 * parser for flag columns. The values are the wire format and must match the server letter for
 * letter, whereas the identifiers are free to differ from them. As constants they are compiled
 * into the assemblies that use them, so those need rebuilding after a change.
 */
namespace TessaroOnline.Db;

/// <summary>The field names, column names and fixed texts of the online database protocol.</summary>
public static class OnlineDbConstants
{
    /// <summary>
    /// The underscore belongs to the value, because the prefix is joined to the script name without
    /// a separator.
    /// </summary>
    public const string DATA_BASE_PREFIX_MASTER = "master_";
    public const string DATA_BASE_PREFIX_TEST = "test_";
    public const string PHP_RESPONSE_OK = "OK";
    /// <summary>
    /// This field and the version are set by ExchangeAsync on every form, replacing any value an
    /// operation gave them.
    /// </summary>
    public const string PHP_TABLE_PREFIX = "table_prefix";
    public const string VERSION = "version";
    public const string TYPE = "type";
    public const string NUMBER = "number";
    public const string STAGE_SIZE = "stage_size";
    public const string SEED = "seed";
    public const string DIFFICULTY = "difficulty";
    public const string ACCESS_KEY = "access_key";
    /// <summary>
    /// Serves both ways: as a request field, with "[]" added when sent as an array, and as the
    /// column that keys the statistics rows.
    /// </summary>
    public const string CHALLENGE_ID = "challenge_id";
    public const string PLAYER_ID = "player_id";
    /// <summary>
    /// WebParameter masks the field of this name in its diagnostic text.
    /// </summary>
    public const string PASSWORD = "password";
    public const string NUMBER_MIN = "number_min";
    public const string NUMBER_MAX = "number_max";
    public const string RESULT_ID = "result_id";
    public const string STATUS = "status";
    public const string CLEAR_TIME = "clear_time";
    public const string IS_OPEN = "is_open";
    /// <summary>
    /// The identifier has a double underscore, the text a single one; TOTAL_ENTRY__COUNT is alike,
    /// MY_ENTRY_COUNT is not.
    /// </summary>
    public const string ENTRY__COUNT = "entry_count";
    public const string CLEAR_COUNT = "clear_count";
    public const string FIRST_SIGHT_CLEAR_COUNT = "first_sight_clear_count";
    public const string AVG_CLEAR_TIME = "avg_clear_time";
    public const string STD_CLEAR_TIME = "std_clear_time";
    public const string AVG_F_CLEAR_TIME = "avg_f_clear_time";
    public const string STD_F_CLEAR_TIME = "std_f_clear_time";
    public const string STAGE_COUNT = "stage_count";
    public const string TOTAL_ENTRY__COUNT = "total_entry_count";
    public const string TOTAL_CLEAR_COUNT = "total_clear_count";
    public const string TOTAL_FIRST_SIGHT_CLEAR_COUNT = "total_first_sight_clear_count";
    public const string MY_ENTRY_COUNT = "my_entry_count";
    public const string MY_CLEAR_COUNT = "my_clear_count";
    public const string MY_FIRST_SIGHT_CLEAR_COUNT = "my_first_sight_clear_count";
    public const string CLEAR_STREAK_COUNT = "clear_streak_count";
    public const string MAX_CLEAR_STREAK_COUNT = "max_clear_streak_count";
    public const string FIRST_SIGHT_CLEAR_STREAK_COUNT = "first_sight_clear_streak_count";
    public const string MAX_FIRST_SIGHT_CLEAR_STREAK_COUNT = "max_first_sight_clear_streak_count";
    public const string MAX_FIRST_SIGHT_CLEAR_STREAK_UPDATED = "max_first_sight_clear_streak_updated";

    /// <summary>A flag of a reply row: true only for the text "1".</summary>
    public static bool ParseBoolean(string? s) => s == "1";
}
