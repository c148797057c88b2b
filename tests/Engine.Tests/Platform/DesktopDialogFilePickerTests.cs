/*
 * Checks the file picker that runs a desktop dialog program, Zenity or Kdialog, and reads the
 * chosen path from its output. Picker supplies a fake process runner that records each call in
 * _runs and answers with a fixed exit code and output, so no dialog opens. Files are real and lie
 * in a temp folder that Dispose removes. xUnit builds a new instance for each test case, so _runs
 * starts empty for every row.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class DesktopDialogFilePickerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tessaro-picker-").FullName;
    private readonly List<(string Program, IReadOnlyList<string> Arguments)> _runs = [];

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private DesktopDialogFilePicker Picker(DesktopDialogProgram program, int exitCode, string output) =>
        new(program, "/usr/bin/dialog", (p, a) =>
        {
            _runs.Add((p, a));
            return Task.FromResult(new ProcessResult(exitCode, output));
        })
        { StartFolder = _folder };

    [Theory]
    [InlineData(DesktopDialogProgram.Zenity, new[] { "application/*" }, "--file-selection|--title=Open|--filename={0}/|--file-filter=*")]
    [InlineData(DesktopDialogProgram.Zenity, new[] { "application/tsd", "application/json" }, "--file-selection|--title=Open|--filename={0}/|--file-filter=*.tsd *.json")]
    [InlineData(DesktopDialogProgram.Kdialog, new[] { "application/*" }, "--getopenfilename|{0}|*|--title|Open")]
    public async Task PickRunsTheProgramWithAnArgumentListAndGivesTheChosenFile(DesktopDialogProgram program, string[] mimeTypes, string expected)
    {
        // The spaces and the semicolon in the name show that the output is taken as one path; only
        // the newline after it is dropped.
        var chosen = Path.Combine(_folder, "my backup; rm -rf ~.tsd");
        await File.WriteAllTextAsync(chosen, "x");
        var picker = Picker(program, 0, chosen + "\n");

        Assert.Equal(chosen, await picker.PickFileAsync(mimeTypes));

        var run = Assert.Single(_runs);
        Assert.Equal("/usr/bin/dialog", run.Program);
        Assert.Equal(string.Format(expected, _folder), string.Join('|', run.Arguments));
    }

    /// <summary>
    /// Three ways to no file: a non-zero exit code, success with no output, and success naming a
    /// file that does not exist. Each gives null and no exception.
    /// </summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(0, "")]
    [InlineData(0, "/no/such/file.tsd\n")]
    public async Task CancelOrAMissingFileGivesNone(int exitCode, string output)
    {
        Assert.Null(await Picker(DesktopDialogProgram.Zenity, exitCode, output).PickFileAsync(["application/*"]));
    }

    [Theory]
    [InlineData(DesktopDialogProgram.Zenity, "--file-selection|--save|--confirm-overwrite|--title=Save|--filename={0}/backup.tsd")]
    [InlineData(DesktopDialogProgram.Kdialog, "--getsavefilename|{0}/backup.tsd|--title|Save")]
    public async Task ExportCopiesTheFileWhereTheUserSaidAndReportsCancel(DesktopDialogProgram program, string expected)
    {
        // The source lies in "work", yet the suggested path is the start folder plus "backup.tsd",
        // so only the file name is taken from the source.
        var source = Path.Combine(_folder, "work", "backup.tsd");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        await File.WriteAllBytesAsync(source, [1, 2, 3]);
        var target = Path.Combine(_folder, "saved 'copy'.tsd");

        Assert.True(await Picker(program, 0, target + "\n").ExportFileAsync(source));
        Assert.Equal([1, 2, 3], await File.ReadAllBytesAsync(target));
        // Later calls append to the same list, so index 0 is the run that succeeded.
        Assert.Equal(string.Format(expected, _folder), string.Join('|', _runs[0].Arguments));

        Assert.False(await Picker(program, 1, "").ExportFileAsync(source));
        // The dialog reports success here, but the source and the target's folder are both
        // missing; the failed copy must come back as false and not as an exception.
        Assert.False(await Picker(program, 0, Path.Combine(_folder, "no such folder", "x.tsd") + "\n").ExportFileAsync(Path.Combine(_folder, "missing.tsd")));
    }
}
