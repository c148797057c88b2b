/*
 * Checks scene changes: scenes are registered as builder callbacks, a load is requested by name,
 * and the switch happens while the loop steps. Probe components write their lifecycle calls into a
 * shared log, which lets one list fix the order of unload, build and first update. The other tests
 * cover a load that waits for permission to activate and a builder that throws.
 */
using Engine.Frame;
using Engine.Objects;
using Engine.Scenes;
using Engine.Tests.Frame;
using Engine.Tests.Objects;

namespace Engine.Tests.Scenes;

[Collection(EngineLoopCollection.Name)]
public sealed class SceneManagerTests
{
    [Fact]
    public void LoadReplacesTheSceneRaisesUnloadedAndKeepsKeptObjects()
    {
        using var run = new HeadlessRunner();
        var log = new List<string>();
        run.Scenes.SceneUnloaded += s => log.Add($"unloaded {s.Name}");
        run.Scenes.SceneLoaded += s => log.Add($"loaded {s.Name}");
        Probe? kept = null;
        run.Scenes.Register("Title", _ =>
        {
            // The callback sets the log and label before Awake runs; otherwise "Board.Awake" could
            // not appear in the log below.
            new GameObject("Menu").AddComponent<Probe>(p => { p.Log = log; p.Label = "Menu"; });
            var fade = new GameObject("Fade");
            kept = fade.AddComponent<Probe>(p => { p.Log = log; p.Label = "Fade"; });
            // The kept object moves to KeptScene, so unloading Title does not destroy it.
            run.Scenes.KeepAcrossLoads(fade);
        });
        run.Scenes.Register("Game", _ => new GameObject("Board").AddComponent<Probe>(p => { p.Log = log; p.Label = "Board"; }));

        run.LoadScene("Title");
        Assert.Equal("Title", run.Scenes.ActiveScene.Name);
        // Drops the entries from building Title, so that the list below holds only the change to
        // Game.
        log.Clear();

        var op = run.Scenes.Load("Game");
        // Load only queues the change: Title stays active until the next step.
        Assert.Equal("Title", run.Scenes.ActiveScene.Name);
        run.Step();

        Assert.True(op.IsDone);
        Assert.Equal("Game", run.Scenes.ActiveScene.Name);
        // The old scene is torn down before its unloaded event, and the new one is awake and
        // enabled before its loaded event. Start and Update follow in the same frame, and Fade
        // gets an Update but no OnDisable.
        Assert.Equal(
            ["Menu.OnDisable", "Menu.OnDestroy", "unloaded Title", "Board.Awake", "Board.OnEnable", "loaded Game", "Board.Start", "Board.Update", "Fade.Update"],
            log);
        Assert.True(kept!.IsAlive);
        Assert.Same(run.Scenes.KeptScene, kept.GameObject.Scene);
        // An unknown name fails at the call itself, not later in a frame.
        Assert.Throws<ArgumentException>(() => run.Scenes.Load("Nowhere"));
    }

    [Fact]
    public void AsyncLoadWaitsForActivationAndItsAwaitResumesAfterTheSceneIsActive()
    {
        using var run = new HeadlessRunner();
        run.Scenes.Register("A", _ => new GameObject("a"));
        run.Scenes.Register("B", _ => new GameObject("b"));
        run.LoadScene("A");
        string? sceneWhenResumed = null;

        var op = run.Scenes.LoadAsync("B");
        async Task WaitForLoad()
        {
            await op;
            sceneWhenResumed = GameLoop.Current.Scenes.ActiveScene.Name;
        }

        run.Loop.Flows.Run(WaitForLoad());
        run.Step(5);
        Assert.False(op.IsDone);
        // However many frames pass, the load stops at 0.9 and A stays active until AllowActivation
        // is set.
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal("A", run.Scenes.ActiveScene.Name);

        op.AllowActivation = true;
        run.Step();

        Assert.True(op.IsDone);
        // The waiting flow resumes within the same step that activates the scene, and already sees
        // B as the active one.
        Assert.Equal("B", sceneWhenResumed);
        Assert.Empty(run.Loop.Flows.RecentFailures);
    }

    [Fact]
    public void BuilderFailureIsReportedAndTheLoopGoesOn()
    {
        using var run = new HeadlessRunner();
        run.Scenes.Register("Broken", _ => throw new InvalidOperationException("no panel"));

        var op = run.Scenes.Load("Broken");
        run.Step(2);

        // The error is reported twice: the operation's task faults for whoever awaits it, and the
        // loop's failure list holds it for callers who ignore the operation.
        Assert.True(op.Completion.IsFaulted);
        Assert.Contains(run.Loop.Flows.RecentFailures, f => f.Error.Message == "no panel");
        Assert.True(run.Loop.IsRunning);
    }
}
