/*
 * Checks the game's log from the file up: rotation and file permissions, the writer that copies
 * standard error into the log, the record left by a crash, and loggers used around an
 * installation. Each test works in its own temporary folder, which Dispose removes. GameLog is
 * static and logs only between Install and the disposal of what it returns, so the class joins the
 * shell collection, whose tests do not run in parallel with each other.
 */
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;
using TessaroApp.Shell.Logging;

namespace TessaroApp.Tests.Logging;

/// <summary>The log file, what reaches it from standard error, and the record a crash leaves.</summary>
[Collection(ShellCollection.Name)]
public sealed class GameLogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets a fresh folder name; the code under
    /// test creates the folder itself.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tessaro-log-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped test never creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [SkippableFact]
    public void The_log_file_is_the_users_only_and_rotates_at_its_bound_keeping_its_newest_entries()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions only");
        // Skip.If has already ended the test on Windows by throwing; this plain check is the form
        // the platform analyzer understands for the Unix-only calls below.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Neither level exists yet, so the log has to create both, and both are checked for
        // owner-only access further down.
        var folder = Path.Combine(_root, "state", "Tessaro");
        var path = Path.Combine(folder, GameLog.FileName);
        using (var file = new RotatingLogFile(path, maxBytes: 1000, keptFiles: 2))
        {
            for (var i = 0; i < 100; i++)
            {
                // An entry is 10 + 80 = 90 characters, 91 bytes with a newline. At most ten fit
                // into 1000 bytes, since eleven would need 1001, so 100 entries overflow the live
                // file and its two rotated ones.
                file.Write($"entry {i:D3} " + new string('x', 80));
            }

            Assert.Equal([path, file.RotatedPath(1), file.RotatedPath(2)], Directory.GetFiles(folder).Order(StringComparer.Ordinal));
            foreach (var kept in Directory.GetFiles(folder))
            {
                Assert.InRange(new FileInfo(kept).Length, 1, 1000);
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(kept));
            }

            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(folder)!));

            // Oldest entries dropped, newest ones in order: the last one in the live file, the ones before it in ".1".
            var lines = File.ReadAllLines(file.RotatedPath(2)).Concat(File.ReadAllLines(file.RotatedPath(1))).Concat(File.ReadAllLines(path)).ToArray();
            Assert.StartsWith("entry 099", lines[^1], StringComparison.Ordinal);
            // With 30 lines kept the range runs from 070 to 099, so an entry lost or doubled at a
            // rotation would show.
            Assert.Equal(Enumerable.Range(100 - lines.Length, lines.Length).Select(i => $"entry {i:D3}"), lines.Select(l => l[..9]));
            Assert.True(lines.Length >= 20, $"only {lines.Length} entries kept");
        }

        // A log file someone else made readable is the player's only again once the game writes to it.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (var file = new RotatingLogFile(path, maxBytes: 1000, keptFiles: 2))
        {
            // The file now exists with wider permissions, so this covers tightening an old file
            // and not only creating a new one.
            file.Write("again");
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void What_is_written_to_standard_error_reaches_the_log_one_entry_per_message_and_still_reaches_standard_error()
    {
        using var log = GameLog.Install(_root);
        var inner = new StringWriter();
        var errors = new StandardErrorLog(inner);

        errors.WriteLine("[flow] System.InvalidOperationException: broken\n   at Somewhere.Else()");
        // Pieces without a line break are gathered into one entry, which the newline two calls
        // later completes.
        errors.Write("audio device: ");
        errors.Write("none");
        errors.Write('\n');
        // An empty line passes through to standard error but makes no log entry, which is why only
        // two are counted below.
        errors.WriteLine();

        Assert.Equal("[flow] System.InvalidOperationException: broken\n   at Somewhere.Else()\naudio device: none\n\n", inner.ToString().ReplaceLineEndings("\n"));
        var text = File.ReadAllText(GameLog.FilePath!);
        Assert.Contains(" error stderr: [flow] System.InvalidOperationException: broken\n   at Somewhere.Else()\n", text, StringComparison.Ordinal);
        Assert.Contains(" error stderr: audio device: none\n", text, StringComparison.Ordinal);
        Assert.Equal(2, text.Split('\n').Count(l => l.Contains(" stderr: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_exception_the_process_dies_of_is_logged_with_its_stack_and_leaves_a_record_taken_once()
    {
        using var log = GameLog.Install(_root);
        var error = Thrown();

        // An error that does not end the process must leave no crash record behind.
        CrashRecord.Died(Thrown(), isTerminating: false, _root);
        Assert.False(CrashRecord.TakeLastCrash(_root));
        CrashRecord.Died(error, isTerminating: true, _root);

        var text = File.ReadAllText(GameLog.FilePath!);
        Assert.Contains(" crit crash: The game stopped on an error nothing caught.\nSystem.InvalidOperationException: deep fault", text, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrown), text, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrown), File.ReadAllText(Path.Combine(_root, CrashRecord.FileName)), StringComparison.Ordinal);
        // Taking the record answers true once; its text is then found under the told name, and the
        // second call finds nothing new.
        Assert.True(CrashRecord.TakeLastCrash(_root));
        Assert.False(CrashRecord.TakeLastCrash(_root));
        Assert.Contains(nameof(Thrown), File.ReadAllText(Path.Combine(_root, CrashRecord.ToldFileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void Loggers_taken_before_the_log_is_installed_write_to_it_once_it_is()
    {
        var logger = GameLog.CreateLogger("early");
        logger.LogInformation("lost");
        using (GameLog.Install(_root))
        {
            GameLog.CreateLogger("early").LogInformation("kept {Number}", 7);
        }

        GameLog.CreateLogger("early").LogInformation("after");
        // The log is closed by now, so the file is found through the folder. Only the entry
        // written while it was installed may be there.
        var text = File.ReadAllText(Path.Combine(_root, GameLog.FileName));
        Assert.Contains(" info early: kept 7", text, StringComparison.Ordinal);
        Assert.DoesNotContain("lost", text, StringComparison.Ordinal);
        Assert.DoesNotContain("after", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Throwing and catching gives the exception a stack trace, which a merely constructed one
    /// lacks. Without inlining the method keeps its own frame, so its name can be searched for in
    /// the log.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("deep fault");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
