using System.Diagnostics;
using System.Text.Json;
using Engine.Raylib;
using Engine.Storage;
using TessaroApp.Shell.Adapters;
using TessaroApp.Shell.Startup;
using TessaroCore.Games;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;
using Xunit.Abstractions;

namespace TessaroApp.Tests.Startup;

/// <summary>
/// The first start of this build over an earlier build's folder, killed (SIGKILL) at random instants around the
/// move of the data files and of the suspended game (kept among the preferences by that build), then started again
/// to the end: after every kill each file is whole in one folder or the other and the game whole in one store or the
/// other, and after the start that follows it every file is in the data folder once and whole, and the game in the
/// data folder's game store only.
/// </summary>
[Trait("Category", "Window")]
public sealed class DataMoveKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 10;

    // Files the game itself never opens at start, so what is found afterwards is what the move left.
    private static readonly Dictionary<string, byte[]> s_files = new(StringComparer.Ordinal)
    {
        ["record_damaged.dat"] = MakeBytes(48_000_000, 1),
        ["stageInitial.png"] = MakeBytes(3_000_000, 2),
    };

    // The suspended game as the earlier build stored it among the preferences: its keys' texts.
    private static readonly Dictionary<string, string> s_game = EarlierBuildsGame();

    private readonly FreshHome _home = new("data-move-kill-");
    private readonly OwnDisplay _display = new();

    public void Dispose()
    {
        _display.Dispose();
        _home.Dispose();
    }

    [SkippableFact]
    public async Task A_first_start_killed_while_it_moves_an_earlier_players_files_loses_none()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the desktop folders of Linux");
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display: window tests need DISPLAY (run under xvfb-run).");
        Skip.IfNot(_display.Start(), "no Xvfb to give the game's windows a display of their own.");

        // An unkilled start: how long after the process starts the move is over.
        PlaceEarlierBuildsFiles();
        var watch = Stopwatch.StartNew();
        using (var game = Process.Start(_display.GameStartInfo(_home.Home))!)
        {
            while (!s_files.Keys.All(name => File.Exists(Path.Combine(_home.DataFolder, name)) && !File.Exists(Path.Combine(_home.ConfigFolder, name))) || !IsGameMoved())
            {
                Assert.False(game.HasExited, "the game ended by itself");
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "the move did not end in time");
                await Task.Delay(5);
            }

            game.Kill();
            await game.WaitForExitAsync();
        }

        var moveEnds = watch.Elapsed.TotalMilliseconds;
        AssertMovedOnce();
        var random = new Random(27);
        var inTheMiddle = 0;
        for (var round = 0; round < Rounds; round++)
        {
            PlaceEarlierBuildsFiles();
            var delay = moveEnds * (0.7 + (0.4 * random.NextDouble()));
            using (var game = Process.Start(_display.GameStartInfo(_home.Home))!)
            {
                await Task.Delay(TimeSpan.FromMilliseconds(delay));
                game.Kill();
                await game.WaitForExitAsync();
            }

            inTheMiddle += AssertNothingLost() ? 1 : 0;

            // The next start finishes the move before anything else.
            using (var game = Process.Start(_display.GameStartInfo(_home.Home))!)
            {
                var bound = Stopwatch.StartNew();
                while (!IsGameMoved() && bound.Elapsed < TimeSpan.FromSeconds(60))
                {
                    Assert.False(game.HasExited, "the game ended by itself");
                    await Task.Delay(20);
                }

                game.Kill();
                await game.WaitForExitAsync();
            }

            AssertMovedOnce();
        }

        output.WriteLine($"the move ends {moveEnds:F0} ms after the start; {inTheMiddle} of {Rounds} kills fell inside it");
    }

    private void PlaceEarlierBuildsFiles()
    {
        if (Directory.Exists(_home.Home))
        {
            Directory.Delete(_home.Home, recursive: true);
        }

        Directory.CreateDirectory(_home.ConfigFolder);
        foreach (var (name, bytes) in s_files)
        {
            File.WriteAllBytes(Path.Combine(_home.ConfigFolder, name), bytes);
        }

        var preferences = PreferenceStore.Open(_home.ConfigFolder);
        preferences.SetString("Version", "\"" + TessaroApplication.Version + "\"");
        preferences.SetString("IsUseInternet", "false");
        foreach (var (key, text) in s_game)
        {
            preferences.SetString(key, text);
        }

        Assert.True(preferences.Flush());
    }

    private static Dictionary<string, string> EarlierBuildsGame()
    {
        var stage = new MinedStage(StageSize.L14_6, 1234, 0, 0.8);
        Assert.True(stage.RemoveIfPossible(stage.RemovablePairs[0]));
        var game = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [GameInfo.StageKey] = JsonSerializer.Serialize(VarnokPuzzle.Stages.Tools.ToJsonString(stage)),
            [GameInfo.PlayingTimeKey] = "15000",
            [nameof(GameInfo.IsGameOver)] = "false",
            [nameof(GameInfo.UseHintCount)] = "1",
        };
        foreach (var key in GameInfo.StoredKeys.Where(key => !game.ContainsKey(key)))
        {
            game[key] = key == nameof(GameInfo.UseHintCountMax) ? "3" : key.EndsWith("Max", StringComparison.Ordinal) ? "1" : key.StartsWith("Is", StringComparison.Ordinal) ? "false" : "0";
        }

        return game;
    }

    // The whole game in the data folder's game store, and none of it left among the preferences.
    private bool IsGameMoved()
        => HoldsWholeGame(Path.Combine(_home.DataFolder, PlatformStorage.GameFileName)) && HoldsNoGameKey(Path.Combine(_home.ConfigFolder, PreferenceStore.DefaultFileName));

    private static bool HoldsWholeGame(string path)
    {
        var entries = ReadEntries(path);
        return s_game.All(p => entries.TryGetValue(p.Key, out var text) && text == p.Value);
    }

    private static bool HoldsNoGameKey(string path) => !s_game.Keys.Any(ReadEntries(path).ContainsKey);

    // A store's file as it is on disk (replaced by a rename, so never half-written); an absent file holds nothing.
    private static Dictionary<string, string> ReadEntries(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }

        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!, StringComparer.Ordinal);
    }

    // Each file whole in at least one of the folders; true when the kill fell inside the move (a work copy, a file in
    // both folders, or some files moved and others not).
    private bool AssertNothingLost()
    {
        var moved = 0;
        var left = 0;
        foreach (var (name, bytes) in s_files)
        {
            var inData = Whole(Path.Combine(_home.DataFolder, name), bytes);
            var inConfig = Whole(Path.Combine(_home.ConfigFolder, name), bytes);
            Assert.True(inData || inConfig, $"{name} is whole in neither folder");
            moved += inData ? 1 : 0;
            left += inConfig ? 1 : 0;
        }

        var gameStore = Path.Combine(_home.DataFolder, PlatformStorage.GameFileName);
        var preferences = Path.Combine(_home.ConfigFolder, PreferenceStore.DefaultFileName);
        Assert.True(HoldsWholeGame(gameStore) || HoldsWholeGame(preferences), "the suspended game is whole in neither store");
        var workCopies = Directory.Exists(_home.DataFolder) ? Directory.GetFiles(_home.DataFolder, "*" + FolderMove.WorkSuffix).Length : 0;
        return workCopies > 0 || (moved > 0 && left > 0) || (HoldsWholeGame(gameStore) && !HoldsNoGameKey(preferences));
    }

    private void AssertMovedOnce()
    {
        foreach (var (name, bytes) in s_files)
        {
            Assert.True(Whole(Path.Combine(_home.DataFolder, name), bytes), $"{name} is not whole in the data folder");
            Assert.False(File.Exists(Path.Combine(_home.ConfigFolder, name)), $"{name} is still in the config folder");
        }

        Assert.Empty(Directory.GetFiles(_home.DataFolder, "*" + FolderMove.WorkSuffix));
        Assert.True(IsGameMoved(), "the suspended game is not in the data folder's game store alone");
    }

    private static bool Whole(string path, byte[] bytes) => File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);

    private static byte[] MakeBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
