using Microsoft.Extensions.Logging;
using TessaroCore.Seeds;
using TessaroOnline.Contact;
using TessaroOnline.Db;

namespace TessaroApp.Shell.Logging;

/// <summary>The libraries' own reports, which they hand to whoever listens, sent to the game's log.</summary>
public static class LibraryLogs
{
    /// <summary>The seed generator's messages and the online requests' and the contact form's failures go to the log from now on.</summary>
    public static void Connect()
    {
        SeedProvider.Logger = message => GameLog.CreateLogger("seeds").LogInformation("{Message}", message);
        OnlineDb.RequestFailed = (script, error) => GameLog.CreateLogger("online").LogWarning("Request {Script} failed: {Error}", script, Describe(error));
        ContactForm.SendFailed = reason => GameLog.CreateLogger("contact").LogWarning("Message not sent: {Reason}", reason);
    }

    // The exception's kind and message, without the stack: a failed request is an expected event, not a fault of the game.
    private static string Describe(Exception error) => error.GetType().Name + ": " + error.Message;
}
