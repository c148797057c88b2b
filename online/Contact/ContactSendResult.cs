namespace TessaroOnline.Contact;

/// <summary>How a contact message's send ended.</summary>
public enum ContactSendResult
{
    /// <summary>The form script took the message.</summary>
    Sent,

    /// <summary>
    /// The form script of the online database's server on this computer (the game's own, with no maker's server set)
    /// took the message: it is kept in that database and goes nowhere else.
    /// </summary>
    KeptOnThisComputer,

    /// <summary>The form script refused the message as repeated sending.</summary>
    RepeatedSending,

    /// <summary>No connection, an HTTP error status, or no reply within the time-out.</summary>
    Failed,
}
