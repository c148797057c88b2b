namespace TessaroOnline.Challenges;

/// <summary>A challenge type that is not one of the available types.</summary>
public sealed class InvalidChallengeTypeException : Exception
{
}
