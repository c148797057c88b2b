using System.Text.Json;
using Engine.Frame;
using Engine.Storage;
using TessaroApp.Screens.Help;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Scenes;
using TessaroApp.Shell.Startup;
using TessaroApp.Tests.Screens;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Ports;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroApp.Tests.Startup;

/// <summary>
/// A player of an earlier build, which kept the suspended game among the preferences in the config folder, starting
/// this one: the game is resumed, and from then on it is kept in its own store in the data folder.
/// </summary>
public sealed class CurrentGameMoveTests : TitleTestBase
{
    private const int RemovedPairs = 2;

    private string Config => Path.Combine(DataFolder, "config", "Tessaro");

    private string Data => Path.Combine(DataFolder, "share", "Tessaro");

    private string PreferencesFile => Path.Combine(Config, PreferenceStore.DefaultFileName);

    private string GameFile => Path.Combine(Data, PlatformStorage.GameFileName);

    private GameLoopOptions SplitFolders => new()
    {
        Window = TessaroApplication.CreateLoopOptions().Window,
        Application = TessaroApplication.Info,
        DataPath = Data,
        ConfigPath = Config,
    };

    [Fact]
    public void An_earlier_builds_suspended_game_is_resumed_and_then_kept_in_the_data_folder_only()
    {
        var earlier = PlaceEarlierBuildsSuspendedGame();

        StartApplication(SplitFolders);

        AssertGameOnceInTheDataFolder(earlier);
        AssertResumed(earlier);

        // What the game saves from now on goes to its own file: a pause stores the board there.
        RemovePair();
        GameInfo.PauseAndSave();
        Run.Step(2);
        Assert.Contains(GameInfo.StageKey, ReadEntries(GameFile).Keys);
        Assert.Equal(RemovedPairs + 1, StageJson(ReadEntries(GameFile)[GameInfo.StageKey]).Step);
        Assert.Empty(GameInfo.StoredKeys.Intersect(ReadEntries(PreferencesFile).Keys));
        Assert.Equal("false", ReadEntries(PreferencesFile)[nameof(Settings.IsUseInternet)]);
    }

    // The first start of this build killed before one of the move's steps: the next start resumes the same game.
    [Theory]
    [InlineData("copy")]
    [InlineData("save game.json")]
    [InlineData("remove")]
    [InlineData("save preferences.json")]
    public void A_move_cut_off_between_its_steps_is_finished_by_the_next_start_with_the_game_once_and_whole(string cut)
    {
        var earlier = PlaceEarlierBuildsSuspendedGame();
        Directory.CreateDirectory(Data);

        // Stores of their own, dropped unsaved at the cut as a killed process's memory would be.
        Assert.Throws<OperationCanceledException>(() => DataFolders.MoveCurrentGame(
            new PreferenceStore(PreferencesFile),
            PreferenceStore.Open(Data, PlatformStorage.GameFileName),
            step =>
            {
                if (step == cut)
                {
                    throw new OperationCanceledException(step);
                }
            }));

        StartApplication(SplitFolders);

        AssertGameOnceInTheDataFolder(earlier);
        AssertResumed(earlier);
    }

    [Fact]
    public void A_damaged_game_file_is_kept_aside_and_the_game_starts_with_no_game_to_resume_and_its_settings_whole()
    {
        StartApplication();
        Settings.IsShowDifficulty = false;
        Run.Step(2);
        RestartProcess();
        File.WriteAllText(DataFile(PlatformStorage.GameFileName), "{\"IsGameOver\": \"fal");

        StartApplication();

        Assert.True(GameInfo.IsGameOver);
        Assert.False(Settings.IsShowDifficulty);
        Assert.Equal("{\"IsGameOver\": \"fal", File.ReadAllText(Assert.Single(Directory.GetFiles(DataFolder, PlatformStorage.GameFileName + PreferenceStore.DamagedInfix + "*"))));
        Assert.False(PlatformStorage.Store.DamagedFileFound);
        Run.Step(2);
        Assert.Equal("true", ReadEntries(DataFile(PlatformStorage.GameFileName))[nameof(GameInfo.IsGameOver)]);
    }

    // An earlier build's folder: everything in the config folder, the suspended game among the preferences, made by
    // playing this build over one folder and putting the game's keys back where that build kept them.
    private Dictionary<string, string> PlaceEarlierBuildsSuspendedGame()
    {
        StartApplication(Config);
        Settings.IsUseInternet = false;
        UserDataAdapterProvider.GetUserDataAdapter().UpdateValue(AllTours, MarkerHelpTour.s_keyNameBase);
        GameInfo.CreateRandomGame(new MinedStage(StageSize.L14_6, 1234, 0, 0.8));
        GameInfo.UseHint();
        GameInfo.Start();
        for (var i = 0; i < RemovedPairs; i++)
        {
            RemovePair();
        }

        Thread.Sleep(20);
        GameInfo.PauseAndSave();
        Finish(Frames.NextFrame());
        Run.Step(2);
        RestartProcess();
        SceneRegistry.IncludeSceneScreensForTests();

        var game = PreferenceStore.Open(Config, PlatformStorage.GameFileName);
        var preferences = new PreferenceStore(PreferencesFile);
        var earlier = GameInfo.StoredKeys.ToDictionary(key => key, key => game.GetString(key) ?? throw new InvalidOperationException(key + " not stored"));
        foreach (var (key, text) in earlier)
        {
            preferences.SetString(key, text);
        }

        Assert.True(preferences.Flush());
        File.Delete(game.FilePath);
        Assert.False(Directory.Exists(Data));
        return earlier;
    }

    private static void RemovePair()
    {
        var stage = GameInfo.Stage!;
        Assert.True(stage.RemoveIfPossible(stage.RemovablePairs[0]));
    }

    private void AssertGameOnceInTheDataFolder(Dictionary<string, string> earlier)
    {
        var game = ReadEntries(GameFile);
        foreach (var (key, text) in earlier)
        {
            Assert.True(game.TryGetValue(key, out var stored), key + " is not in the data folder's game file");
            Assert.Equal(text, stored);
        }

        Assert.Empty(GameInfo.StoredKeys.Intersect(ReadEntries(PreferencesFile).Keys));
        Assert.False(File.Exists(Path.Combine(Config, PlatformStorage.GameFileName)));
        Assert.False(File.Exists(Path.Combine(Data, PreferenceStore.DefaultFileName)));
    }

    private void AssertResumed(Dictionary<string, string> earlier)
    {
        var playedBefore = long.Parse(earlier[GameInfo.PlayingTimeKey], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(playedBefore >= 20);
        Assert.True(PumpUntil(() => SceneSwitcher.PresentScene == Scene.Game), "the suspended game was not resumed");
        Assert.False(GameInfo.IsGameOver);
        Assert.Equal(RemovedPairs, GameInfo.Stage!.Step);
        Assert.Equal(1, GameInfo.UseHintCount);
        Assert.InRange(GameInfo.PlayingTime, playedBefore, playedBefore + 10_000);
    }

    private static MinedStage StageJson(string storedText)
        => VarnokPuzzle.Stages.Tools.ParseJsonStringToMinedStage(JsonSerializer.Deserialize<string>(storedText))!;

    // The file as it is on disk, read without a store (which would put a damaged file aside).
    private static Dictionary<string, string> ReadEntries(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!, StringComparer.Ordinal);
    }
}
