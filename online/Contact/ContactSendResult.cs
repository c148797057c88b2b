namespace TessaroOnline.Contact;

/// <summary>How a contact message's send ended.</summary>
public enum ContactSendResult
{
    /// <summary>The form script took the message.</summary>
    Sent,

    /// <summary>The form script refused the message as repeated sending.</summary>
    RepeatedSending,

    /// <summary>No connection, an HTTP error status, or no reply within the time-out.</summary>
    Failed,
}
