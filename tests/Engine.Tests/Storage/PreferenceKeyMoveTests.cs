/*
 * Checks moving a group of keys from one preference file to another without losing them if the
 * process dies or a save fails. PlaceEarlierBuildsPreferences writes the old file,
 * PreferenceKeyMove.Run moves the keys, and the checks open new stores so that they see what is on
 * disk. The move relies on its order: the new file is saved before the keys leave the old one.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferenceKeyMoveTests : IDisposable
{
    private const string GameFile = "game.json";

    // The group moved, with the texts an earlier build stored; "Volume" is a key that stays.
    private static readonly Dictionary<string, string> s_group = new(StringComparer.Ordinal)
    {
        ["IsGameOver"] = "false",
        ["Stage"] = "\"{\\\"Size\\\":3,\\\"Steps\\\":[4,7]}\"",
        ["PlayingTime"] = "15000",
    };

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call reads the file anew, as a freshly started process would; unsaved changes in an
    /// earlier store are not seen.
    /// </summary>
    private PreferenceStore OpenPreferences() => PreferenceStore.Open(_folder.Path);

    private PreferenceStore OpenGame() => PreferenceStore.Open(_folder.Path, GameFile);

    private void PlaceEarlierBuildsPreferences()
    {
        var old = OpenPreferences();
        old.SetString("Volume", "0.5");
        foreach (var (key, text) in s_group)
        {
            old.SetString(key, text);
        }

        Assert.True(old.Flush());
    }

    /// <summary>
    /// Needs all the keys with their exact texts, while HoldsNoneOfGroup needs all of them gone. A
    /// half-moved group therefore satisfies neither.
    /// </summary>
    private static bool HoldsWholeGroup(PreferenceStore store) => s_group.All(p => store.GetString(p.Key) == p.Value);

    private static bool HoldsNoneOfGroup(PreferenceStore store) => !s_group.Keys.Any(store.HasKey);

    [Fact]
    public void TheGroupEndsUpInTheNewStoreOnDiskAndTheOtherKeysStay()
    {
        PlaceEarlierBuildsPreferences();

        var result = PreferenceKeyMove.Run(OpenPreferences(), OpenGame(), s_group.Keys);

        Assert.True(result.IsSaved);
        Assert.Equal(s_group.Keys.Order(StringComparer.Ordinal), result.Copied.Order(StringComparer.Ordinal));
        Assert.True(HoldsWholeGroup(OpenGame()));
        Assert.True(HoldsNoneOfGroup(OpenPreferences()));
        Assert.Equal("0.5", OpenPreferences().GetString("Volume"));
        Assert.False(OpenGame().HasKey("Volume"));
    }

    // A process killed before a step: the stores are dropped unsaved, as its memory would be.
    [Theory]
    [InlineData("copy")]
    [InlineData("save game.json")]
    [InlineData("remove")]
    [InlineData("save preferences.json")]
    public void A_move_cut_off_before_a_step_loses_nothing_and_the_next_run_leaves_the_group_once_in_the_new_store(string cut)
    {
        PlaceEarlierBuildsPreferences();
        var steps = new List<string>();
        Assert.Throws<OperationCanceledException>(() => PreferenceKeyMove.Run(OpenPreferences(), OpenGame(), s_group.Keys, step =>
        {
            steps.Add(step);
            if (step == cut)
            {
                throw new OperationCanceledException(step);
            }
        }));
        // Makes sure that the cut came at the named step and that nothing ran after it.
        Assert.Equal(cut, steps[^1]);
        // Either file will do, and both may hold the group at once; the second run has to clear up
        // the duplicate.
        Assert.True(HoldsWholeGroup(OpenPreferences()) || HoldsWholeGroup(OpenGame()), "the group is whole in neither file");

        var again = PreferenceKeyMove.Run(OpenPreferences(), OpenGame(), s_group.Keys);

        Assert.True(again.IsSaved);
        Assert.True(HoldsWholeGroup(OpenGame()));
        Assert.True(HoldsNoneOfGroup(OpenPreferences()));
        Assert.Equal("0.5", OpenPreferences().GetString("Volume"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void Once_the_new_store_holds_any_of_the_group_its_values_win_and_a_key_it_dropped_is_not_brought_back()
    {
        PlaceEarlierBuildsPreferences();
        var game = OpenGame();
        // "Stage" is left out on purpose: the new store has been in use and no longer holds that
        // key. Since it has others of the group, nothing is copied, and all three old keys count
        // as leftovers to remove.
        game.SetString("IsGameOver", "true");
        game.SetString("PlayingTime", "99");
        Assert.True(game.Flush());

        var result = PreferenceKeyMove.Run(OpenPreferences(), OpenGame(), s_group.Keys);

        Assert.Empty(result.Copied);
        Assert.Equal(s_group.Keys.Order(StringComparer.Ordinal), result.LeftoversRemoved.Order(StringComparer.Ordinal));
        var after = OpenGame();
        Assert.Equal(["IsGameOver", "PlayingTime"], after.Keys);
        Assert.Equal(("true", "99"), (after.GetString("IsGameOver"), after.GetString("PlayingTime")));
        Assert.True(HoldsNoneOfGroup(OpenPreferences()));
    }

    [Fact]
    public void When_the_new_store_cannot_be_saved_the_old_file_keeps_the_group_and_this_run_reads_it_from_memory()
    {
        PlaceEarlierBuildsPreferences();
        // A plain file stands where the store needs a folder, so saving "blocked/game.json" must
        // fail, whatever rights the user has.
        var blocker = _folder.File("blocked");
        File.WriteAllText(blocker, "");
        var game = new PreferenceStore(Path.Combine(blocker, GameFile));
        var preferences = OpenPreferences();

        var result = PreferenceKeyMove.Run(preferences, game, s_group.Keys);

        Assert.False(result.IsSaved);
        // The copies stay in memory, so this run can go on reading from the new store.
        Assert.True(HoldsWholeGroup(game));
        Assert.True(HoldsWholeGroup(preferences));
        // A new store on the old file shows that the keys were not removed on disk either, so a
        // later run can try again.
        Assert.True(HoldsWholeGroup(OpenPreferences()));
    }
}
