using Engine.Raylib;
using TessaroApp.Shell.Logging;
using TessaroApp.Shell.Startup;

using var log = DesktopLog.Start();

// Raylib's native window library aborts the process without a display: say so and stop first.
if (DisplayCheck.ExitCodeWithoutDisplay(Console.Error) is { } exitCode)
{
    return exitCode;
}

return TessaroApplication.RunDesktop(args);
