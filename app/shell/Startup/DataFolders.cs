using Engine.Platform;
using Engine.Storage;
using Microsoft.Extensions.Logging;
using TessaroApp.Shell.Logging;
using TessaroCore.Games;

namespace TessaroApp.Shell.Startup;

/// <summary>
/// Where the game's files belong: the preferences in the user's config folder, everything else (the records, the
/// seed stock, the running game's picture, the online database, the current game) in the user's data folder. Earlier
/// builds kept it all in the config folder, the current game among the preferences; the first start of this one
/// moves the data across.
/// </summary>
public static class DataFolders
{
    /// <summary>Whether a file of the config folder belongs there: the preferences, their damaged copies and their work files.</summary>
    public static bool StaysWithPreferences(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        return fileName.StartsWith(PreferenceStore.DefaultFileName, StringComparison.Ordinal)
            || fileName.StartsWith("." + PreferenceStore.DefaultFileName, StringComparison.Ordinal);
    }

    /// <summary>
    /// Moves the data files an earlier build left in the config folder into the data folder, before anything reads
    /// them. A move cut off (the game killed) is finished by the next start. A file that cannot be moved stays where
    /// it is and is logged: the game then starts without it rather than not at all.
    /// </summary>
    public static void MoveOldData(Application application, Action<string>? step = null)
    {
        ArgumentNullException.ThrowIfNull(application);
        var log = GameLog.CreateLogger("folders");
        try
        {
            var result = FolderMove.Run(application.ConfigPath, application.DataPath, StaysWithPreferences, step);
            if (result.Moved.Count > 0)
            {
                log.LogInformation("Moved {Files} from {From} to {To}", string.Join(", ", result.Moved), application.ConfigPath, application.DataPath);
            }

            foreach (var name in result.Conflicts)
            {
                log.LogWarning("{File} is in both {From} and {To} with different contents; the one in {To} is used, the other kept", name, application.ConfigPath, application.DataPath, application.DataPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError(e, "The data files could not all be moved from {From} to {To}", application.ConfigPath, application.DataPath);
        }
    }

    /// <summary>
    /// Moves the current game an earlier build kept among the preferences into the game's own store, before anything
    /// reads it. The game's store is saved before the keys leave the preferences, so a start killed in between finds
    /// them in both, takes the game store's and finishes the clean-up. When the game's store cannot be saved, the
    /// preferences keep the game for the next start and this run plays it from memory.
    /// </summary>
    public static void MoveCurrentGame(PreferenceStore preferences, PreferenceStore game, Action<string>? step = null)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(game);
        var log = GameLog.CreateLogger("folders");
        var result = PreferenceKeyMove.Run(preferences, game, GameInfo.StoredKeys, step);
        if (result.Copied.Count > 0)
        {
            log.LogInformation("Moved the current game from {From} to {To}", preferences.FilePath, game.FilePath);
        }

        if (result.LeftoversRemoved.Count > 0)
        {
            log.LogInformation("Removed the current game left in {From} by a move cut off; {To} has it", preferences.FilePath, game.FilePath);
        }

        if (!result.IsSaved)
        {
            log.LogError("The move of the current game from {From} to {To} could not be saved; the next start tries again", preferences.FilePath, game.FilePath);
        }
    }
}
