/*
 * Carries a refusal out of a script as an exception: the code becomes the reply the client sees,
 * as in "error:409" for Duplication, while the reason goes to Exception.Message and stays out of
 * Reply.
 */
namespace TessaroServer.Protocol;

/// <summary>A refusal answered as "error:" and the three-digit code, with HTTP status 200.</summary>
public sealed class ScriptError : Exception
{
    public const int DataNotFound = 400;
    public const int AuthError = 401;
    public const int InvalidAccessKey = 402;
    public const int Forbidden = 403;
    public const int Duplication = 409;
    public const int BlockedPlayer = 411;
    public const int BodyTooLarge = 413;
    public const int DatetimeError = 415;
    public const int ClientVersion = 417;
    public const int DatabaseError = 502;
    public const int Maintenance = 509;

    /// <summary>
    /// Passing a code constant above keeps the reply at three digits; "d3" pads shorter numbers but
    /// does not cut longer ones.
    /// </summary>
    public ScriptError(int code, string reason)
        : base(reason)
    {
        Code = code;
    }

    public int Code { get; }

    /// <summary>The reply text.</summary>
    public string Reply => "error:" + Code.ToString("d3", System.Globalization.CultureInfo.InvariantCulture);
}
