/*
 * Checks moving a folder's files to a new place so that the move can be cut off at any step and
 * simply run again. FolderMove.Run calls back with a step's name before doing it, and the tests
 * use that both to list the steps of a full move and to throw at a chosen one. Fill builds the old
 * folder from s_files plus a preference file that has to stay behind. AssertMovedWhole then
 * compares both folders with s_files, contents and permissions included.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class FolderMoveTests
{
    private const string Preferences = "preferences.json";

    // What an old data folder holds: text files, a binary database larger than one copy buffer, and the preferences.
    private static readonly Dictionary<string, byte[]> s_files = new(StringComparer.Ordinal)
    {
        ["record.dat"] = "{\"L14_6\":[61000]}"u8.ToArray(),
        ["nextSeed.dat"] = "{\"0\":{\"1\":[{\"Seed\":5}]}}"u8.ToArray(),
        ["online.db"] = MakeBytes(300_000, 7),
        ["online.db-wal"] = MakeBytes(5_000, 8),
        ["stageInitial.png"] = MakeBytes(1_000, 9),
    };

    /// <summary>
    /// Must stay below s_files: static fields are set in the order they are written, and
    /// RecordSteps fills a folder from that table.
    /// </summary>
    private static readonly IReadOnlyList<string> s_steps = RecordSteps();

    /// <summary>
    /// Gives one test case for each recorded step, by index, so a step added to the move is covered
    /// without a change here.
    /// </summary>
    public static TheoryData<int> EveryStep()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < s_steps.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryStep))]
    public void A_move_killed_at_any_step_and_run_again_leaves_every_file_once_and_whole_in_the_new_folder(int killedAt)
    {
        using var root = new TempFolder();
        var (from, to) = Fill(root);
        var taken = 0;
        var killed = Assert.Throws<KilledException>(() => FolderMove.Run(from, to, IsPreferences, step =>
        {
            // The count rises after the comparison, so killedAt 0 throws at the first step, before
            // any work is done.
            if (taken++ == killedAt)
            {
                // A kill during the copy leaves a part of it under the work name: the next run must not take it for whole.
                if (step.StartsWith("rename ", StringComparison.Ordinal))
                {
                    // The step text is "rename " plus the file name, so cutting the prefix from
                    // "rename online.db" leaves "online.db", and the suffix gives its work file.
                    // FileMode.Open fails if that file is missing, so the copy must exist before
                    // the rename is announced.
                    var work = Path.Combine(to, step["rename ".Length..] + FolderMove.WorkSuffix);
                    using var stream = new FileStream(work, FileMode.Open);
                    // Half of online.db is 150,000 of 300,000 bytes, a size that cannot match the
                    // source.
                    stream.SetLength(stream.Length / 2);
                }

                throw new KilledException(step);
            }
        }));
        // The exception carries the step's name, which proves that this run took its steps in the
        // recorded order up to the kill.
        Assert.Equal(s_steps[killedAt], killed.Message);

        var result = FolderMove.Run(from, to, IsPreferences);
        Assert.Empty(result.Conflicts);
        AssertMovedWhole(from, to);

        // A third start finds nothing left to do.
        Assert.Empty(FolderMove.Run(from, to, IsPreferences).Moved);
        AssertMovedWhole(from, to);
    }

    [Fact]
    public void A_file_already_in_the_new_folder_with_another_content_is_left_in_both_places()
    {
        using var root = new TempFolder();
        var (from, to) = Fill(root);
        Directory.CreateDirectory(to);
        // The target already has other content under the same name, so neither version may be
        // overwritten or deleted. The file is listed as a conflict while the rest still move.
        File.WriteAllText(Path.Combine(to, "record.dat"), "newer");

        var result = FolderMove.Run(from, to, IsPreferences);

        Assert.Equal(["record.dat"], result.Conflicts);
        Assert.Equal("newer", File.ReadAllText(Path.Combine(to, "record.dat")));
        Assert.Equal(s_files["record.dat"], File.ReadAllBytes(Path.Combine(from, "record.dat")));
        Assert.Equal(s_files["online.db"], File.ReadAllBytes(Path.Combine(to, "online.db")));
        Assert.False(File.Exists(Path.Combine(from, "online.db")));
    }

    [Fact]
    public void A_folder_moved_into_itself_or_missing_changes_nothing()
    {
        using var root = new TempFolder();
        var (from, _) = Fill(root);

        // The added separator spells the same folder differently. Taking it for another place
        // could end in deleting the only copy.
        Assert.Empty(FolderMove.Run(from, from + Path.DirectorySeparatorChar, IsPreferences).Moved);
        Assert.Empty(FolderMove.Run(Path.Combine(root.Path, "absent"), from, IsPreferences).Moved);
        foreach (var (name, bytes) in s_files)
        {
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(from, name)));
        }
    }

    /// <summary>
    /// Tells the move which files stay. It matches by prefix, so files named after the preferences
    /// with something added stay too.
    /// </summary>
    private static bool IsPreferences(string name) => name.StartsWith(Preferences, StringComparison.Ordinal);

    /// <summary>
    /// Creates only the old folder; the new one and its parent are left for the move to make.
    /// </summary>
    private static (string From, string To) Fill(TempFolder root)
    {
        var from = Path.Combine(root.Path, "config", "Tessaro");
        var to = Path.Combine(root.Path, "share", "Tessaro");
        Directory.CreateDirectory(from);
        foreach (var (name, bytes) in s_files)
        {
            File.WriteAllBytes(Path.Combine(from, name), bytes);
        }

        File.WriteAllText(Path.Combine(from, Preferences), "{}");
        return (from, to);
    }

    private static void AssertMovedWhole(string from, string to)
    {
        // The preference file must be the only one left in the old folder.
        Assert.Equal([Preferences], Directory.GetFiles(from).Select(Path.GetFileName));
        // GetFiles promises no order, so both sides are sorted. Comparing the full lists also
        // shows that no work file was left behind.
        Assert.Equal(s_files.Keys.Order(StringComparer.Ordinal), Directory.GetFiles(to).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal));
        foreach (var (name, bytes) in s_files)
        {
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(to, name)));
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(to, name)));
            }
        }

        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(to));
        }
    }

    /// <summary>
    /// Runs one undisturbed move in a throwaway folder and records its steps; the kill test then
    /// picks from this list.
    /// </summary>
    private static IReadOnlyList<string> RecordSteps()
    {
        using var root = new TempFolder();
        var (from, to) = Fill(root);
        var steps = new List<string>();
        FolderMove.Run(from, to, IsPreferences, steps.Add);
        return steps;
    }

    /// <summary>
    /// A fixed seed gives the same bytes on each run, and different seeds make mixed-up files
    /// visible.
    /// </summary>
    private static byte[] MakeBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private sealed class KilledException(string step) : Exception(step);
}
