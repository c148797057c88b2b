namespace TessaroServer.Hosting;

/// <summary>
/// Settings the server cannot start with (an address it may not listen on, a missing certificate). The command-line
/// server says what is wrong in one line and exits; a host started in-process sees the exception.
/// </summary>
public sealed class ServerSettingsException(string message) : Exception(message);
