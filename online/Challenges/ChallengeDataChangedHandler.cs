using TessaroCore.Challenges;

namespace TessaroOnline.Challenges;

/// <summary>The server accepted a result of the challenge type.</summary>
public delegate void ChallengeDataChangedHandler(ChallengeType challengeType);
