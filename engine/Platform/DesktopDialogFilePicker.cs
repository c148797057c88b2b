using System.Diagnostics;
using Engine.Storage;

namespace Engine.Platform;

/// <summary>
/// The file picker of the desktop's own dialog program, zenity or kdialog. Every path and title goes to the program
/// as one element of an argument list, never through a shell; the program runs while the frame loop keeps going.
/// </summary>
public sealed class DesktopDialogFilePicker : IFilePicker
{
    private readonly Func<string, IReadOnlyList<string>, Task<ProcessResult>> _run;

    /// <summary>A picker over <paramref name="program"/>, run by <paramref name="run"/> (the real process runner when none).</summary>
    public DesktopDialogFilePicker(DesktopDialogProgram program, string programPath, Func<string, IReadOnlyList<string>, Task<ProcessResult>>? run = null)
    {
        Program = program;
        ProgramPath = programPath;
        _run = run ?? RunProcessAsync;
    }

    /// <summary>The dialog program in use.</summary>
    public DesktopDialogProgram Program { get; }

    /// <summary>Its full path.</summary>
    public string ProgramPath { get; }

    /// <summary>The folder a dialog opens in: the user's documents folder, else the home folder.</summary>
    public string StartFolder { get; set; } = DefaultStartFolder();

    /// <summary>
    /// The dialog program installed on this desktop, or none: kdialog first on a KDE session, zenity first elsewhere.
    /// None without a graphical display.
    /// </summary>
    public static DesktopDialogFilePicker? FindInstalled()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }
        var isKde = (Environment.GetEnvironmentVariable("XDG_CURRENT_DESKTOP") ?? string.Empty).Contains("KDE", StringComparison.OrdinalIgnoreCase);
        DesktopDialogProgram[] order = isKde
            ? [DesktopDialogProgram.Kdialog, DesktopDialogProgram.Zenity]
            : [DesktopDialogProgram.Zenity, DesktopDialogProgram.Kdialog];
        foreach (var program in order)
        {
            if (FindOnPath(program == DesktopDialogProgram.Zenity ? "zenity" : "kdialog") is { } path)
            {
                return new DesktopDialogFilePicker(program, path);
            }
        }
        return null;
    }

    /// <inheritdoc/>
    public async Task<string?> PickFileAsync(IReadOnlyList<string> mimeTypes)
    {
        var result = await RunAsync(OpenArguments(mimeTypes ?? []));
        var path = result?.ExitCode == 0 ? result.Value.Output.TrimEnd('\r', '\n') : null;
        return string.IsNullOrEmpty(path) || !File.Exists(path) ? null : path;
    }

    /// <inheritdoc/>
    public async Task<bool> ExportFileAsync(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var result = await RunAsync(SaveArguments(Path.GetFileName(path)));
        var target = result?.ExitCode == 0 ? result.Value.Output.TrimEnd('\r', '\n') : null;
        if (string.IsNullOrEmpty(target))
        {
            return false;
        }
        try
        {
            if (!string.Equals(Path.GetFullPath(target), Path.GetFullPath(path), StringComparison.Ordinal))
            {
                AtomicFile.Copy(path, target);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The arguments of the open dialog.</summary>
    internal IReadOnlyList<string> OpenArguments(IReadOnlyList<string> mimeTypes)
    {
        var patterns = Patterns(mimeTypes);
        return Program == DesktopDialogProgram.Zenity
            ? ["--file-selection", "--title=Open", $"--filename={WithSeparator(StartFolder)}", $"--file-filter={string.Join(' ', patterns)}"]
            : ["--getopenfilename", StartFolder, string.Join(' ', patterns), "--title", "Open"];
    }

    /// <summary>The arguments of the save dialog, proposing <paramref name="fileName"/> in the start folder.</summary>
    internal IReadOnlyList<string> SaveArguments(string fileName)
    {
        var proposed = Path.Combine(StartFolder, fileName);
        return Program == DesktopDialogProgram.Zenity
            ? ["--file-selection", "--save", "--confirm-overwrite", "--title=Save", $"--filename={proposed}"]
            : ["--getsavefilename", proposed, "--title", "Save"];
    }

    private async Task<ProcessResult?> RunAsync(IReadOnlyList<string> arguments)
    {
        try
        {
            return await _run(ProgramPath, arguments);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    // A MIME type's own wildcard offers every file; a concrete type offers the pattern of its subtype.
    private static List<string> Patterns(IReadOnlyList<string> mimeTypes)
    {
        var patterns = new List<string>();
        foreach (var type in mimeTypes)
        {
            var slash = type.IndexOf('/');
            var subtype = slash < 0 ? "*" : type[(slash + 1)..];
            var pattern = subtype == "*" ? "*" : "*." + subtype;
            if (!patterns.Contains(pattern))
            {
                patterns.Add(pattern);
            }
        }
        if (patterns.Count == 0 || patterns.Contains("*"))
        {
            return ["*"];
        }
        return patterns;
    }

    private static string WithSeparator(string folder) => folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;

    private static string DefaultStartFolder()
    {
        var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        return Directory.Exists(documents) ? documents : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static async Task<ProcessResult> RunProcessAsync(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("the dialog program did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        return new ProcessResult(process.ExitCode, await output);
    }
}
