namespace TessaroCore.Options;

public static partial class Settings
{
    /// <summary>The request constant both the game and its server use unless told otherwise; 10 printable ASCII characters.</summary>
    public const string DefaultOnlineRequestConstant = "Tq7vLm2xKp";

    /// <summary>
    /// The base address of the online database, for example "https://example.org/tessaro/". Empty (the default): the
    /// game runs the server itself on this machine, so the daily challenges work without any other set-up.
    /// </summary>
    public static string OnlineHost { get => Get(string.Empty, nameof(OnlineHost)); set => Set(value, nameof(OnlineHost)); }

    /// <summary>The request constant of the online database in use; one that is not 10 printable ASCII characters gives the default.</summary>
    public static string OnlineRequestConstant
    {
        get
        {
            var constant = Get(DefaultOnlineRequestConstant, nameof(OnlineRequestConstant));
            return constant is { Length: 10 } && constant.All(c => c is >= '!' and <= '~') ? constant : DefaultOnlineRequestConstant;
        }
        set => Set(value, nameof(OnlineRequestConstant));
    }

    /// <summary>The table prefix of the online requests; empty (the default) is "master_" in every build, "test_" the test tables.</summary>
    public static string OnlineTablePrefix { get => Get(string.Empty, nameof(OnlineTablePrefix)); set => Set(value, nameof(OnlineTablePrefix)); }
}
