using System.Globalization;
using Microsoft.Extensions.Logging;

namespace TessaroApp.Shell.Logging;

/// <summary>
/// Keeps the exceptions nothing else caught: each is written to the game's log with its stack, and one the
/// process dies of also leaves a record beside the log, so that the next start can tell the player once.
/// </summary>
public static class CrashRecord
{
    /// <summary>The record's file name, beside the log; it holds the time and the exception of the last crash.</summary>
    public const string FileName = "last-crash.txt";

    /// <summary>The record's name once the player was told: kept, as the log may rotate the crash's entry away.</summary>
    public const string ToldFileName = "last-crash-told.txt";

    /// <summary>The log category of the entries.</summary>
    public const string Category = "crash";

    private static string? s_folder;
    private static bool s_isInstalled;

    /// <summary>Writes unhandled and unobserved exceptions to the log, and a crash's record into <paramref name="folder"/>.</summary>
    public static void Install(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        s_folder = folder;
        if (s_isInstalled)
        {
            return;
        }

        s_isInstalled = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Died(e.ExceptionObject as Exception ?? new InvalidOperationException(Convert.ToString(e.ExceptionObject, CultureInfo.InvariantCulture)), e.IsTerminating, s_folder);
        TaskScheduler.UnobservedTaskException += (_, e) => GameLog.CreateLogger(Category).LogError(e.Exception, "A task failed and nobody looked at its error.");
    }

    /// <summary>
    /// Whether the last run died of an exception; the record is renamed to <see cref="ToldFileName"/>, so the answer
    /// is true once per crash.
    /// </summary>
    public static bool TakeLastCrash(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            File.Move(path, Path.Combine(folder, ToldFileName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A record that cannot be renamed would be told at every start; telling it this once is enough.
            GameLog.CreateLogger(Category).LogWarning("The record of the last crash could not be renamed: {Reason}", e.Message);
        }

        return true;
    }

    /// <summary>Logs an exception that reached the top of a thread and, when the process ends of it, leaves the record.</summary>
    internal static void Died(Exception error, bool isTerminating, string? folder)
    {
        GameLog.CreateLogger(Category).LogCritical(error, isTerminating ? "The game stopped on an error nothing caught." : "An error reached the top of a thread.");
        if (!isTerminating || folder is null)
        {
            return;
        }

        try
        {
            var text = DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture) + "\n" + error + "\n";
            Engine.Storage.AtomicFile.WriteAllText(Path.Combine(folder, FileName), text, userOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.CreateLogger(Category).LogError("The record of this crash could not be written: {Reason}", e.Message);
        }
    }
}
