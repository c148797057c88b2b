/*
 * Checks how a player's files are divided between a config folder and a data folder. One test
 * plays through three starts: the first keeps everything in one folder, the second is given two
 * folders and must move the records, and the third must read back what the second saved. The other
 * test asks DataFolders.StaysWithPreferences directly, by file name alone, with no file on disk.
 */
using Engine.Frame;
using TessaroApp.Shell.Startup;
using TessaroCore.Data;
using TessaroCore.Options;
using VarnokPuzzle.Board;
using Record = TessaroCore.Records.Record;

namespace TessaroApp.Tests.Startup;

public sealed class DataFoldersTests : ShellTestBase
{
    [Fact]
    public void A_player_of_an_earlier_build_keeps_records_and_settings_once_the_records_move_to_the_data_folder()
    {
        // An earlier build kept everything in one folder, the one the preferences are still kept in.
        var config = Path.Combine(DataFolder, "config", "Tessaro");
        var data = Path.Combine(DataFolder, "share", "Tessaro");
        StartApplication(config);
        Finish(Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.VeryEasy, 61_000));
        Settings.IsShowDifficulty = false;
        Run.Step(2);
        // Proves the starting state: without a record file in the config folder, the later check
        // that it has gone from there would pass even if nothing had moved.
        Assert.True(File.Exists(Path.Combine(config, Record.RecordFileName)));
        RestartProcess();

        StartApplication(new GameLoopOptions
        {
            Window = TessaroApplication.CreateLoopOptions().Window,
            Application = TessaroApplication.Info,
            DataPath = data,
            ConfigPath = config,
        });

        Assert.Equal(1, Record.TotalClearCount(StageSize.L14_6, Difficulty.VeryEasy));
        Assert.False(Settings.IsShowDifficulty);
        Assert.True(File.Exists(Path.Combine(data, Record.RecordFileName)));
        Assert.False(File.Exists(Path.Combine(config, Record.RecordFileName)));
        Assert.True(File.Exists(Path.Combine(config, "preferences.json")));
        Assert.False(File.Exists(Path.Combine(data, "preferences.json")));

        // What the game saves from now on goes to its own folder.
        Finish(Record.AddClearRecordAsync(StageSize.L14_6, Difficulty.VeryEasy, 62_000));
        Run.Step(2);
        Assert.False(File.Exists(Path.Combine(config, Record.RecordFileName)));
        RestartProcess();
        StartApplication(new GameLoopOptions { Application = TessaroApplication.Info, DataPath = data, ConfigPath = config });
        // One record came over with the move and one was added after it. A total of 1 would mean
        // that the later save replaced the moved record or did not survive the restart.
        Assert.Equal(2, Record.TotalClearCount(StageSize.L14_6, Difficulty.VeryEasy));
    }

    /// <summary>
    /// The name inside decides, not its wrapping: both .tmp rows have the same leading dot and
    /// suffix, yet only the one built on preferences.json stays.
    /// </summary>
    [Theory]
    [InlineData("preferences.json", true)]
    [InlineData("preferences.json.damaged-20261227T124100Z", true)]
    [InlineData(".preferences.json.0123abcd.tmp", true)]
    [InlineData("record.dat", false)]
    [InlineData("nextSeed.dat", false)]
    [InlineData("online.db", false)]
    [InlineData("online.db-wal", false)]
    [InlineData("stageInitial.png", false)]
    [InlineData(".record.dat.0123abcd.tmp", false)]
    public void Only_the_preferences_and_their_own_copies_stay_in_the_config_folder(string fileName, bool stays)
        => Assert.Equal(stays, DataFolders.StaysWithPreferences(fileName));
}
