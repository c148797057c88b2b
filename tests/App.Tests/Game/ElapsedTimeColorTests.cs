/*
 * Checks the colour of the running time against the best time, using fixed cases in milliseconds
 * that sit on both sides of each change.
 */
using Engine.Backend;
using TessaroApp.Game.Panels;

namespace TessaroApp.Tests.Game;

public sealed class ElapsedTimeColorTests
{
    private static readonly Color Default = new(0.9f, 0.9f, 0.9f, 1f);

    /// <summary>
    /// In the names, d is best minus time. Black holds from 9,900 up to but not including 10,000;
    /// around it the colour is mixed. A best time of 0 means there is none yet and gives blue.
    /// </summary>
    public static TheoryData<string, long, long, Color> Cases => new()
    {
        { "no clear yet", 5_000, 0, new Color(0f, 0f, 1f, 1f) },
        { "d 10,050: mix", 49_950, 60_000, Mix(49_950f / 60_000f) },
        { "d 10,000: mix", 50_000, 60_000, Mix(50_000f / 60_000f) },
        { "d 9,950: black", 50_050, 60_000, new Color(0f, 0f, 0f, 1f) },
        { "d 9,900: black", 50_100, 60_000, new Color(0f, 0f, 0f, 1f) },
        { "d 9,850: mix", 50_150, 60_000, Mix(50_150f / 60_000f) },
        { "at the best time: red", 60_000, 60_000, new Color(1f, 0f, 0f, 1f) },
        { "slower than the best: default", 60_001, 60_000, Default },
        { "start: blue", 0, 60_000, new Color(0f, 0f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_time_attack_colour_follows_the_distance_to_the_best_time(string name, long time, long best, Color expected)
    {
        var color = ElapsedTimeDisplayController.GetTimeAttackColor(time, best, Default, 10, 100);

        Assert.True(Near(expected, color), $"{name}: {color} instead of {expected}");
    }

    /// <summary>
    /// Red grows with the share of the best time used up: 49,950 / 60,000 gives 0.8325 red and
    /// 0.1675 blue.
    /// </summary>
    private static Color Mix(float x) => new(x, 0f, 1f - x, 1f);

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-4f && MathF.Abs(a.G - b.G) < 1e-4f && MathF.Abs(a.B - b.B) < 1e-4f && MathF.Abs(a.A - b.A) < 1e-4f;
}
