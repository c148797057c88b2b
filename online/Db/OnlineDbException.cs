namespace TessaroOnline.Db;

/// <summary>A named failure of the online database. Two are equal when their names are.</summary>
public sealed class OnlineDbException : Exception, IEquatable<OnlineDbException>
{
    public static readonly OnlineDbException DATA_NOT_FOUND = new(nameof(DATA_NOT_FOUND));
    public static readonly OnlineDbException AUTH_ERROR = new(nameof(AUTH_ERROR));
    public static readonly OnlineDbException INVALID_ACCESS_KEY = new(nameof(INVALID_ACCESS_KEY));
    public static readonly OnlineDbException FORBIDDEN_ACCESS = new(nameof(FORBIDDEN_ACCESS));
    public static readonly OnlineDbException DUPLICATION_ERROR = new(nameof(DUPLICATION_ERROR));
    public static readonly OnlineDbException BLOCKED_PLAYER = new(nameof(BLOCKED_PLAYER));
    public static readonly OnlineDbException FILE_SIZE_ERROR = new(nameof(FILE_SIZE_ERROR));
    public static readonly OnlineDbException DATETIME_ERROR = new(nameof(DATETIME_ERROR));
    public static readonly OnlineDbException CLIENT_VERSION_ERROR = new(nameof(CLIENT_VERSION_ERROR));
    public static readonly OnlineDbException INNER_ERROR = new(nameof(INNER_ERROR));
    public static readonly OnlineDbException DB_ERROR = new(nameof(DB_ERROR));
    public static readonly OnlineDbException SERVER_MAINTENANCE = new(nameof(SERVER_MAINTENANCE));
    public static readonly OnlineDbException NETWORK_ACCESS_ERROR = new(nameof(NETWORK_ACCESS_ERROR));

    /// <summary>The service's reply codes and the errors they name.</summary>
    public static IReadOnlyDictionary<int, OnlineDbException> ErrorCodes { get; } = new Dictionary<int, OnlineDbException>
    {
        [400] = DATA_NOT_FOUND,
        [401] = AUTH_ERROR,
        [402] = INVALID_ACCESS_KEY,
        [403] = FORBIDDEN_ACCESS,
        [409] = DUPLICATION_ERROR,
        [411] = BLOCKED_PLAYER,
        [413] = FILE_SIZE_ERROR,
        [415] = DATETIME_ERROR,
        [417] = CLIENT_VERSION_ERROR,
        [500] = INNER_ERROR,
        [502] = DB_ERROR,
        [509] = SERVER_MAINTENANCE,
    };

    private OnlineDbException(string errorMessage, string description = "")
    {
        ErrorMessage = errorMessage;
        Description = description;
    }

    /// <summary>The error's name, such as "AUTH_ERROR".</summary>
    public string ErrorMessage { get; }

    /// <summary>The detail; empty when none was given.</summary>
    public string Description { get; }

    /// <inheritdoc/>
    public override string Message => ErrorMessage + ":" + Description;

    /// <summary>A new error of the same name with the given detail; this instance is left unchanged.</summary>
    public OnlineDbException AddDescription(string? description) => new(ErrorMessage, description ?? string.Empty);

    /// <inheritdoc/>
    public bool Equals(OnlineDbException? other) => other is not null && other.ErrorMessage == ErrorMessage;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => Equals(obj as OnlineDbException);

    /// <inheritdoc/>
    public override int GetHashCode() => ErrorMessage.GetHashCode(StringComparison.Ordinal);
}
