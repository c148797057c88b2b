namespace TessaroApp.Shell.Common;

/// <summary>Log lines of the front end, written to standard error (which the desktop run copies into the game's log).</summary>
public static class Debug
{
    /// <summary>Writes one line.</summary>
    public static void Log(string message)
    {
        try
        {
            Console.Error.WriteLine(message);
        }
        catch (IOException)
        {
            // A closed log must never stop the game.
        }
    }
}
