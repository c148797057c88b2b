namespace TessaroApp.Screens.Help;

/// <summary>The overlay mode of a step kind.</summary>
public static class MarkerHelpResourceTypeExtension
{
    /// <summary>Normal for the kinds that are tapped through, YesNo for every kind that asks.</summary>
    /// <exception cref="InvalidProgramException">The value is no kind.</exception>
    public static MarkerHelpMode Convert(this MarkerHelpResourceType type) => type switch
    {
        MarkerHelpResourceType.Normal or MarkerHelpResourceType.RepearHead or MarkerHelpResourceType.PassingEnd => MarkerHelpMode.Normal,
        MarkerHelpResourceType.YesNo or MarkerHelpResourceType.QuitIfYes or MarkerHelpResourceType.QuitIfNo
            or MarkerHelpResourceType.RepeatIfYes or MarkerHelpResourceType.RepeatIfNo
            or MarkerHelpResourceType.PassNextIfYes or MarkerHelpResourceType.PassNextIfNo => MarkerHelpMode.YesNo,
        _ => throw new InvalidProgramException("unknown MarkerHelpResourceType " + (int)type),
    };
}
