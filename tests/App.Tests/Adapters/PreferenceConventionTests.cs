/*
 * Pins down how PlatformUserDataAdapter keeps typed values: as JSON text in a store chosen by key,
 * with a cache in front and a mark on keys whose value changed. Tests go in through GetValue,
 * SetValue, UpdateValue and Delete, then compare the text in the store and the marks. Writing to
 * the store directly leaves the cache as it was, so ClearCache must follow before such a text is
 * read, unless the key has not been used yet. The later tests cover MainThreadPoster, which
 * carries calls from workers to the thread that runs the loop.
 */
using System.Globalization;
using TessaroApp.Shell.Adapters;
using TessaroCore.Data;
using TessaroCore.Games;
using TessaroCore.Options;
using TessaroCore.Ports;
using TessaroCore.Timing;
using VarnokPuzzle.Board;

namespace TessaroApp.Tests.Adapters;

public sealed class PreferenceConventionTests : ShellTestBase
{
    private PlatformUserDataAdapter? _started;

    // The loop is made inside the test method: the test framework installs its own context before the method runs.
    private PlatformUserDataAdapter _adapter
    {
        get
        {
            if (_started is null)
            {
                StartLoop();
                _started = new PlatformUserDataAdapter();
            }

            return _started;
        }
    }

    /// <summary>
    /// The text as it lies in the store, past the adapter and its cache, or null when the key is
    /// missing. The adapter is touched first so that the loop has been started.
    /// </summary>
    private string? Stored(string key)
    {
        _ = _adapter;
        return PlatformStorage.StoreOf(key).GetString(key);
    }

    [Fact]
    public void First_read_of_a_missing_key_returns_the_default_and_writes_it_back()
    {
        Assert.False(_adapter.ContainsKey("MainVolume"));

        Assert.Equal(0.5, _adapter.GetValue(0.5, "MainVolume"));

        Assert.True(_adapter.ContainsKey("MainVolume"));
        Assert.Equal("0.5", Stored("MainVolume"));
        // Writing the default back is not a change, so it leaves no mark.
        Assert.False(_adapter.CheckModifiedAndClear("MainVolume"));
    }

    [Fact]
    public void Unreadable_stored_text_gives_the_default_and_stays_until_the_next_write()
    {
        _ = _adapter;
        // Sound JSON, but a text where a number is wanted. Unlike with a missing key, the default
        // is not written back, so what was stored is not lost by reading it.
        PlatformStorage.Store.SetString("PlayCountRestrictionLimit", "\"ten\"");

        Assert.Equal(10, _adapter.GetValue(10, "PlayCountRestrictionLimit"));
        Assert.Equal("\"ten\"", Stored("PlayCountRestrictionLimit"));

        _adapter.SetValue(12, "PlayCountRestrictionLimit");
        Assert.Equal("12", Stored("PlayCountRestrictionLimit"));
    }

    [Fact]
    public void Modified_marks_follow_real_changes_of_known_keys_only()
    {
        // Never read or written in this process: written, not marked.
        _adapter.SetValue(true, "IsUseUiSe");
        Assert.Equal("true", Stored("IsUseUiSe"));
        Assert.False(_adapter.CheckModifiedAndClear("IsUseUiSe"));

        // The cached value again: nothing written, nothing marked.
        PlatformStorage.Store.DeleteKey("IsUseUiSe");
        _adapter.SetValue(true, "IsUseUiSe");
        Assert.Null(Stored("IsUseUiSe"));
        Assert.False(_adapter.IsModified("IsUseUiSe"));

        // A new value: written and marked once.
        _adapter.SetValue(false, "IsUseUiSe");
        Assert.Equal("false", Stored("IsUseUiSe"));
        Assert.True(_adapter.CheckModifiedAndClear("IsUseUiSe"));
        // The check before this one took the mark away, so a change is reported once.
        Assert.False(_adapter.CheckModifiedAndClear("IsUseUiSe"));
    }

    [Fact]
    public void Arrays_compare_by_identity_and_records_by_value()
    {
        var sets = new HashSet<PaiImageSet> { PaiImageSet.Typhoon };
        _adapter.SetValue(sets, "ExcludedPaiImageSets");

        // The same object changed in place is not seen as a change...
        sets.Add(PaiImageSet.BroomTree);
        // The cache holds this very object, which already contains the added member, so a
        // comparison finds no difference and nothing is written.
        _adapter.SetValue(sets, "ExcludedPaiImageSets");
        Assert.False(_adapter.IsModified("ExcludedPaiImageSets"));
        // Members are stored by their enum numbers: Typhoon is 2 and BroomTree is 7, so the text
        // still lacks the second one.
        Assert.Equal("[2]", Stored("ExcludedPaiImageSets"));

        // ...which is what UpdateValue is for.
        _adapter.UpdateValue(sets, "ExcludedPaiImageSets");
        Assert.True(_adapter.CheckModifiedAndClear("ExcludedPaiImageSets"));
        Assert.Equal("[2,7]", Stored("ExcludedPaiImageSets"));

        // A new set with the same members is a new value.
        _adapter.SetValue(new HashSet<PaiImageSet>(sets), "ExcludedPaiImageSets");
        // The content equals what is stored; the mark comes from the set being another object.
        Assert.True(_adapter.CheckModifiedAndClear("ExcludedPaiImageSets"));

        // A colour with the same channels is the same value.
        _adapter.SetValue(new IntColor(255, 1, 2, 3), "BackgroundColor");
        // The first write made the key known without marking it. This one passes a second object,
        // so a comparison by identity would leave a mark.
        _adapter.SetValue(new IntColor(255, 1, 2, 3), "BackgroundColor");
        Assert.False(_adapter.IsModified("BackgroundColor"));
        Assert.Equal("{\"A\":255,\"R\":1,\"G\":2,\"B\":3}", Stored("BackgroundColor"));
    }

    [Fact]
    public void Delete_marks_the_key_and_the_next_read_writes_the_default_back()
    {
        _adapter.SetValue("1.0.0", "Version");
        _adapter.Delete("Version");

        Assert.True(_adapter.IsModified("Version"));
        Assert.False(_adapter.ContainsKey("Version"));
        // The cached 1.0.0 has to go along with the stored text, or it would be returned here
        // instead of the default.
        Assert.Equal("0", _adapter.GetValue("0", "Version"));
        Assert.Equal("\"0\"", Stored("Version"));
    }

    [Fact]
    public void A_value_written_through_one_instance_is_read_at_once_through_another()
    {
        _adapter.SetValue(StageSize.P9_12, "StageSize");
        var other = new PlatformUserDataAdapter();
        // The default passed differs from the value written, so a reader that missed the write
        // would return L14_6 and fail.
        Assert.Equal(StageSize.P9_12, other.GetValue(StageSize.L14_6, "StageSize"));
    }

    // Stored texts that parse as their type's JSON but that the type cannot mean; each reads as its default
    // and the text stays until the next write, like text that does not parse.
    [Theory]
    [InlineData(typeof(Settings), nameof(Settings.BackgroundColor), "null")]
    [InlineData(typeof(Settings), nameof(Settings.ConnectLineEffectColor), "null")]
    [InlineData(typeof(Settings), nameof(Settings.RemovedEffectColor), "null")]
    [InlineData(typeof(Settings), nameof(Settings.Difficulty), "8")]
    [InlineData(typeof(Settings), nameof(Settings.SelectedPaiImageSet), "8")]
    [InlineData(typeof(Settings), nameof(Settings.StageSize), "-7")]
    [InlineData(typeof(Settings), nameof(Settings.AssistMethod), "[null]")]
    [InlineData(typeof(Settings), nameof(Settings.AssistMethod), "[{\"AssistType\":99,\"EffectiveDistance\":0}]")]
    [InlineData(typeof(Settings), nameof(Settings.ExcludedPaiImageSets), "[-2]")]
    [InlineData(typeof(Settings), nameof(Settings.SelectedTodaysChallengeType), "77")]
    [InlineData(typeof(GameInfo), nameof(GameInfo.ChallengeType), "77")]
    [InlineData(typeof(GameInfo), nameof(GameInfo.UseHintCount), "-1")]
    [InlineData(typeof(GameInfo), nameof(GameInfo.UseStepbackCountMax), "-5")]
    [InlineData(typeof(PlayTimer), nameof(PlayTimer.PlayTimeMilsec), "-5000")]
    public void A_stored_value_its_type_cannot_mean_reads_as_the_default(Type owner, string key, string stored)
    {
        Settings.Initialize(_adapter);
        GameInfo.Initialize(_adapter);
        PlayTimer.Initialize(_adapter);
        // A running timer would change PlayTimeMilsec between the two reads that are compared.
        PlayTimer.Stop();
        var property = owner.GetProperty(key)!;
        // The default is taken from the property itself, before the bad text is planted. It is
        // compared as JSON because arrays and sets read at different times need not be the same
        // object.
        var defaultJson = System.Text.Json.JsonSerializer.Serialize(property.GetValue(null), UserDataJson.Options);

        PlatformStorage.StoreOf(key).SetString(key, stored);
        // The read above has cached the default; without this the planted text would not be looked
        // at and the test would pass for nothing.
        _adapter.ClearCache();

        Assert.Equal(defaultJson, System.Text.Json.JsonSerializer.Serialize(property.GetValue(null), UserDataJson.Options));
        Assert.Equal(stored, Stored(key));
    }

    /// <summary>
    /// Pairs a value with its exact stored text. Enums are stored as numbers, a text that is itself
    /// JSON is escaped once more, and a time ends in Z when its kind is UTC and has no suffix when
    /// it is unspecified.
    /// </summary>
    public static TheoryData<object, string> StoredForms => new()
    {
        { true, "true" },
        { 42, "42" },
        { 1234567890123L, "1234567890123" },
        { 0.1, "0.1" },
        { Difficulty.VeryDifficult, "5" },
        { "0", "\"0\"" },
        { "{\"a\":1}", "\"{\\\"a\\\":1}\"" },
        { new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc), "\"2026-03-10T09:30:00Z\"" },
        { new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Unspecified), "\"2026-03-10T09:30:00\"" },
        { new[] { "a", "b" }, "[\"a\",\"b\"]" },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void Values_are_stored_as_their_JSON_text_and_read_back_equal(object value, string json)
    {
        // The value arrives as object; dynamic picks T from its run-time type, so that an int is
        // stored and read as int and not as object.
        WriteAndReadBack((dynamic)value, json);
    }

    [Fact]
    public void Stored_numbers_do_not_follow_the_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // Finnish writes 0.25 with a decimal comma, which would not be JSON.
        CultureInfo.CurrentCulture = new CultureInfo("fi-FI");
        try
        {
            _adapter.SetValue(0.25, "PeripheralMargin");
            Assert.Equal("0.25", Stored("PeripheralMargin"));
        }
        finally
        {
            // The thread may go on to run other tests, so its culture is put back even after a
            // failure.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_null_key_is_refused()
    {
        Assert.Throws<ArgumentNullException>(() => _adapter.GetValue(1, null!));
        Assert.Throws<ArgumentNullException>(() => _adapter.SetValue(1, null!));
        Assert.Throws<ArgumentNullException>(() => _adapter.ContainsKey(null!));
        Assert.Throws<ArgumentNullException>(() => _adapter.Delete(null!));
    }

    [Fact]
    public void A_workers_call_is_served_by_the_main_loop_and_sees_the_same_cache()
    {
        _adapter.SetValue(7, "RotatePaiSeed");
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = 0;
        var worker = Task.Run(() =>
        {
            // Do posts the work to the main loop and blocks the worker until the result is there.
            var seen = MainThreadPoster.Do(() =>
            {
                ranOn = Environment.CurrentManagedThreadId;
                return _adapter.GetValue(0, "RotatePaiSeed");
            });
            // Called from the worker without Do; the adapter brings the call to the main thread by
            // itself. The cached 7 becomes 8.
            _adapter.SetValue(seen + 1, "RotatePaiSeed");
            return seen;
        });

        // The worker waits for the loop: nothing is served until frames run.
        Thread.Sleep(100);
        Assert.False(worker.IsCompleted);

        // Finish runs the frames that serve the worker, on the thread whose id was noted above.
        Assert.Equal(7, Finish(worker));
        Assert.Equal(mainThread, ranOn);
        Assert.Equal(8, _adapter.GetValue(0, "RotatePaiSeed"));
        Assert.True(_adapter.CheckModifiedAndClear("RotatePaiSeed"));
    }

    [Fact]
    public void A_failure_of_posted_work_reaches_the_waiting_worker_and_the_poster_keeps_working()
    {
        _ = _adapter;
        var failing = Task.Run(() => MainThreadPoster.Do<int>(() => throw new InvalidOperationException("boom")));
        // The exception arrives with its own type and message, and the loop that ran the work
        // survives it, as the next call shows.
        var error = Assert.Throws<InvalidOperationException>(() => Finish(failing));
        Assert.Equal("boom", error.Message);

        var next = Task.Run(() => MainThreadPoster.Do(() => 5));
        Assert.Equal(5, Finish(next));
    }

    [Fact]
    public void A_workers_call_after_the_loop_stopped_fails_instead_of_waiting_for_ever()
    {
        _ = _adapter;
        Run.Dispose();

        var late = Task.Run(() => MainThreadPoster.Do(() => 1));

        // The loop is gone, so the test waits without it, and the limit turns a worker stuck for
        // ever into a failure.
        Assert.True(SpinWait.SpinUntil(() => late.IsCompleted, TimeSpan.FromSeconds(10)), "the worker is still waiting");
        Assert.IsType<InvalidOperationException>(late.Exception?.InnerException);
    }

    [Fact]
    public void Without_a_main_thread_every_call_is_refused()
    {
        _ = _adapter;
        MainThreadPoster.ResetForTests();
        // With no main thread set, even the thread that had been it is refused. Below, a worker
        // that tries to take the role gets the same message.
        var error = Assert.Throws<InvalidOperationException>(() => MainThreadPoster.Do(() => 1));
        Assert.Equal("Main thread not set.", error.Message);
        var fromWorker = Finish(Task.Run(() => Assert.Throws<InvalidOperationException>(MainThreadPoster.SetMainThread).Message));
        Assert.Equal("Main thread not set.", fromWorker);
    }

    private void WriteAndReadBack<T>(T value, string json)
    {
        const string key = "Probe";
        _adapter.SetValue(value, key);
        Assert.Equal(json, Stored(key));
        _adapter.ClearCache();
        // With the cache cleared the value must come from the text. The default passed is not
        // equal to any of the values tested, so falling back to it would fail.
        Assert.Equal(value, _adapter.GetValue(default(T)!, key));
    }
}
