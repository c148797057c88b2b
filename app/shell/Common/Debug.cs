namespace TessaroApp.Shell.Common;

/// <summary>Log lines of the front end, written to the platform log (standard error on the desktop).</summary>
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
