using System.Globalization;
using System.Text;
using Engine.Backend;
using Engine.Frame;
using Engine.Platform;
using TessaroCore.Analytics;
using TessaroCore.Challenges;
using TessaroCore.Data;
using TessaroCore.Options;
using TessaroCore.Tools;
using TessaroOnline.Challenges;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroApp.Shell.Common;

/// <summary>
/// The front end's toolbox: stage creation (from the seed stock or by a cancellable search), time texts, the
/// version patch hook, the Shift_JIS URL escaper, a condition waiter, screen orientation and sleep, colour
/// conversion and the build flags.
/// </summary>
public static partial class Tools
{
    /// <summary>Cap of the time-attack text, 99:59'59"99, in milliseconds.</summary>
    public const long MAX_PALYING_TIME = 359_999_990;

    private const int CreateStageAttempts = 3;
    private const float CreateStageRetryDelaySeconds = 0.1f;
    private const float WaiterIntervalSeconds = 0.2f;

    private static readonly Lazy<Encoding> s_shiftJis = new(() =>
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding("shift_jis");
    });

    /// <summary>True in a debug build; the same build flag decides the application logic's <see cref="TsTools.IsDebug"/>.</summary>
    public static bool IsDebug => TsTools.IsDebug;

    /// <summary>Not <see cref="IsDebug"/>: analytics are handed on only then.</summary>
    public static bool IsRelease => !IsDebug;

    /// <summary>The stage sizes of the challenge types Today and TodayPortrait, in this order, without repeats.</summary>
    public static StageSize[] AvailableStageSizes { get; } = TodaysChallengeManager.AvailableStageSizesForChallengeType[ChallengeType.Today]
        .Concat(TodaysChallengeManager.AvailableStageSizesForChallengeType[ChallengeType.TodayPortrait])
        .Distinct()
        .ToArray();

    /// <summary>Kept for callers of the original start-up; the debug flag is fixed by the build.</summary>
    public static void CheckDebug()
    {
    }

    /// <summary>
    /// Builds a stage, retrying twice: after each failure two "FatalError" events are sent and 100 ms of frame
    /// time pass; after the third the failure is an <see cref="InvalidProgramException"/>.
    /// </summary>
    public static async Task<MinedStage> CreateMinedStage(StageSize stageSize, int seed, int shuffleSeed)
    {
        var message = string.Format(CultureInfo.InvariantCulture, "MinedStage[{0}-{1}] can not create.", stageSize, seed);
        for (var attempt = 0; attempt < CreateStageAttempts; attempt++)
        {
            try
            {
                return StageFactory(stageSize, seed, shuffleSeed);
            }
            catch (Exception e)
            {
                AppAnalytics.FatalError(message);
                AppAnalytics.FatalError(e.ToString());
            }

            await Frames.Delay(CreateStageRetryDelaySeconds, ignoreTimeScale: true);
        }

        throw new InvalidProgramException(message);
    }

    /// <summary>"-" for 0; else the time-attack text or the playing-time text.</summary>
    public static string GetRecordTimeString(long time, bool isTimeAttack)
    {
        if (time == 0)
        {
            return "-";
        }

        return isTimeAttack ? GetTimeAttackString(time) : TsTools.GetFormattedPlayingTime(time);
    }

    /// <summary>The time-attack text: 1:02'03"45, 1'23"45 or 5"00; capped at 99:59'59"99.</summary>
    public static string GetTimeAttackString(long time)
    {
        time = Math.Min(time, MAX_PALYING_TIME);
        var h = time / 3_600_000;
        var m = time / 60_000 % 60;
        var s = time / 1_000 % 60;
        var c = time / 10 % 100;
        if (h > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}'{2:00}\"{3:00}", h, m, s, c);
        }

        if (m > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:0}'{1:00}\"{2:00}", m, s, c);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0:0}\"{1:00}", s, c);
    }

    /// <summary>Runs <paramref name="action"/> when <paramref name="targetVersion"/> is newer than the system version (<see cref="Settings.Version"/> when null).</summary>
    public static void DoPatch(string targetVersion, Action action, string? systemVersion = null)
    {
        ArgumentNullException.ThrowIfNull(targetVersion);
        ArgumentNullException.ThrowIfNull(action);
        systemVersion ??= Settings.Version;
        if (TsTools.IsNewerVersion(targetVersion, systemVersion))
        {
            action();
        }
    }

    /// <summary>
    /// Escapes a text for a URL query in Shift_JIS: digits, letters and "*-.:_" stay, a space is %20, a line feed
    /// %0d%0a, every other byte "%" and two lower-case hex digits.
    /// </summary>
    public static string Encode4ShiftJis(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var builder = new StringBuilder();
        foreach (var b in s_shiftJis.Value.GetBytes(text))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '*' or '-' or '.' or ':' or '_')
            {
                builder.Append(c);
            }
            else if (c == ' ')
            {
                builder.Append("%20");
            }
            else if (c == '\n')
            {
                builder.Append("%0d%0a");
            }
            else
            {
                builder.Append(CultureInfo.InvariantCulture, $"%{b:x2}");
            }
        }

        return builder.ToString();
    }

    /// <summary>Runs the action at once when the condition holds; otherwise checks again every 200 ms on the main loop and runs it then.</summary>
    public static void CreateWaiter(Func<bool> executeCondition, Action action)
    {
        ArgumentNullException.ThrowIfNull(executeCondition);
        ArgumentNullException.ThrowIfNull(action);
        if (executeCondition())
        {
            action();
            return;
        }

        Flow.Run(WaitAndRunAsync(executeCondition, action), nameof(CreateWaiter));
    }

    /// <summary>A random member of <paramref name="enumItem"/>'s enumeration other than <paramref name="excepts"/>; the zero value when none is left.</summary>
    public static T RandomEnum<T>(T enumItem, params T[] excepts) where T : struct, Enum
    {
        var left = Enum.GetValues<T>().Distinct().Where(v => !excepts.Contains(v)).OrderBy(_ => Guid.NewGuid()).ToArray();
        return left.Length > 0 ? left[0] : default;
    }

    /// <summary>Asks for landscape for a landscape size, portrait for any other; a desktop window keeps its size and the board is fitted into it.</summary>
    public static void SetRotation(StageSize stageSize) =>
        GameLoop.Current.Screen.RequestOrientation(StageSizes.IsLandscape(stageSize) ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);

    /// <summary>Never sleep (true) or follow the system's setting (false); no effect on the desktop.</summary>
    public static void SetScreenTurnOffSettings(bool isSuppressScreenTurnOff) =>
        GameLoop.Current.Screen.SleepTimeout = isSuppressScreenTurnOff ? NeverSleep : SystemSetting;

    /// <summary>Ends the application: quit handlers run and the loop keeps going until the saves are done.</summary>
    public static void QuitGame() => GameLoop.Current.Application.Quit();

    /// <summary>The engine colour of a stored colour (each channel / 255).</summary>
    public static Color ToPlatformColor(IntColor intColor)
    {
        ArgumentNullException.ThrowIfNull(intColor);
        return new Color(intColor.R / 255f, intColor.G / 255f, intColor.B / 255f, intColor.A / 255f);
    }

    /// <summary>The stored form of an engine colour: each channel (int)(value × 255), truncated.</summary>
    public static IntColor ToIntColor(Color color) =>
        new((byte)(int)(color.A * 255), (byte)(int)(color.R * 255), (byte)(int)(color.G * 255), (byte)(int)(color.B * 255));

    /// <summary>A tracing hook without effect.</summary>
    public static void CallStamp(Type type, string message, string methodName = "")
    {
    }

    /// <summary>A tracing hook without effect.</summary>
    public static void CallStamp(object target, string message, string methodName = "")
    {
    }

    /// <summary>How a stage is built; tests replace it to make building fail.</summary>
    internal static Func<StageSize, int, int, MinedStage> StageFactory { get; set; } = (size, seed, shuffle) => new MinedStage(size, seed, shuffle);

    // The platform's screen-sleep constants.
    private const int NeverSleep = -1;
    private const int SystemSetting = -2;

    private static async Task WaitAndRunAsync(Func<bool> executeCondition, Action action)
    {
        while (!executeCondition())
        {
            await Frames.Delay(WaiterIntervalSeconds, ignoreTimeScale: true);
        }

        await Frames.SwitchToMainThread();
        action();
    }
}
