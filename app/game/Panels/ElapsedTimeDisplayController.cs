using System.Globalization;
using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.Common;
using TessaroApp.Shell.UI;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Records;
using TessaroCore.Tools;

namespace TessaroApp.Game.Panels;

/// <summary>
/// The time text of the in-game panel: the playing time, the playing time coloured against the best time of the
/// stage's size and difficulty (time attack), or the time of day. The kind is read from the options whenever the
/// component is enabled; the text is rewritten only when it changes.
/// </summary>
public sealed class ElapsedTimeDisplayController : Component
{
    private Color _timeTextDefaultColor = Color.White;

    // What the shown text was made from (seconds, hundredths or minutes by kind), so a text is made only when it changes.
    private long _shownUnit = long.MinValue;
    private ElapsedTimeDisplayType _shownType;

    /// <summary>The time text. Set in the scene.</summary>
    public Text? Text { get; set; }

    /// <summary>Seconds before the best time within which the time-attack text blinks.</summary>
    public int TimeAttackBlinkStartTime { get; set; } = 10;

    /// <summary>Milliseconds of the black blink at each full second.</summary>
    public int TimeAttackBlinkTimeDelta { get; set; } = 100;

    /// <summary>The kind of display in use.</summary>
    public ElapsedTimeDisplayType ElapsedTimeDisplayType { get; set; }

    /// <summary>Best all-time clear time of the stage's size and difficulty in milliseconds; 0 for none.</summary>
    public long BestTime { get; set; }

    /// <summary>The clock whose local time the clock display shows; the system's unless a test sets one.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// The time-attack colour of a playing time <paramref name="time"/> against <paramref name="bestTime"/>
    /// (milliseconds): blue without a best time, the default colour once slower than the best, black in the
    /// first <paramref name="blinkDelta"/> ms of each of the last <paramref name="blinkStartSeconds"/> seconds,
    /// otherwise a mix from blue at the start to red at the best time.
    /// </summary>
    public static Color GetTimeAttackColor(long time, long bestTime, Color defaultColor, int blinkStartSeconds, int blinkDelta)
    {
        if (bestTime == 0)
        {
            return Theme.UnknownText;
        }

        if (bestTime < time)
        {
            return defaultColor;
        }

        var d = unchecked((int)(bestTime - time));
        if (d <= blinkStartSeconds * 1000 && 1000 - (d % 1000) <= blinkDelta)
        {
            return Theme.BlinkText;
        }

        var x = Math.Clamp((float)time / bestTime, 0f, 1f);
        return new Color(x, 0f, 1f - x, 1f);
    }

    /// <summary>Prepares for the present stage: the default colour back, and the best time for time attack.</summary>
    public void Ready()
    {
        if (Text is { } text)
        {
            text.Color = _timeTextDefaultColor;
        }

        if (ElapsedTimeDisplayType == ElapsedTimeDisplayType.TimeAttack && GameInfo.Stage is { } stage)
        {
            BestTime = Record.TotalBestClearTime(stage.StageSize, GameInfo.Difficulty, 1);
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (Text is { } text)
        {
            _timeTextDefaultColor = text.Color;
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => ElapsedTimeDisplayType = Settings.ElapsedTimeDisplayType;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Text is not { } text)
        {
            return;
        }

        long unit;
        var type = ElapsedTimeDisplayType;
        var time = GameInfo.PlayingTime;
        var now = type == ElapsedTimeDisplayType.Clock ? Clock.GetLocalNow() : default;
        switch (type)
        {
            case ElapsedTimeDisplayType.Clock:
                unit = now.Ticks / TimeSpan.TicksPerMinute;
                if (unit != _shownUnit || type != _shownType)
                {
                    SetContent(text, now.ToString("HH:mm", CultureInfo.InvariantCulture));
                }

                break;
            case ElapsedTimeDisplayType.TimeAttack:
                unit = time / 10;
                if (unit != _shownUnit || type != _shownType)
                {
                    SetContent(text, Tools.GetTimeAttackString(time));
                }

                if (GameInfo.IsGameRun)
                {
                    text.Color = GetTimeAttackColor(time, BestTime, _timeTextDefaultColor, TimeAttackBlinkStartTime, TimeAttackBlinkTimeDelta);
                }

                break;
            default:
                unit = time / 1000;
                if (unit != _shownUnit || type != _shownType)
                {
                    SetContent(text, TsTools.GetFormattedPlayingTime(time));
                }

                break;
        }

        _shownUnit = unit;
        _shownType = type;

        // An idle window sleeps between frames: the next change of the text asks for its frame.
        if (UntilNextChange(type, time, GameInfo.IsGameRun, now) is { } untilChange)
        {
            GameLoop.CurrentOrNull?.ScheduleWake(untilChange);
        }
    }

    /// <summary>
    /// How long until the shown text of <paramref name="type"/> changes: the next minute of the time of day
    /// <paramref name="now"/>, or, while the playing-time clock runs, the next hundredth (time attack, whose colour
    /// follows the hundredths too) or second of <paramref name="playingTime"/> (milliseconds); null while it stands.
    /// </summary>
    public static TimeSpan? UntilNextChange(ElapsedTimeDisplayType type, long playingTime, bool isClockRunning, DateTimeOffset now)
    {
        if (type == ElapsedTimeDisplayType.Clock)
        {
            return TimeSpan.FromTicks(TimeSpan.TicksPerMinute - (now.Ticks % TimeSpan.TicksPerMinute));
        }

        if (!isClockRunning)
        {
            return null;
        }

        var step = type == ElapsedTimeDisplayType.TimeAttack ? 10 : 1000;
        return TimeSpan.FromMilliseconds(step - (Math.Max(0, playingTime) % step));
    }

    private static void SetContent(Text text, string content)
    {
        if (text.Content != content)
        {
            text.Content = content;
        }
    }
}
