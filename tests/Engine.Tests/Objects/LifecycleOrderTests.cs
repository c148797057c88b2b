/*
 * Pins down the exact order in which components receive their lifecycle calls. Probe components
 * write each call to a shared log, the tests create, switch, destroy or load objects and step a
 * HeadlessRunner, and then compare the log with a literal list. Callbacks on the probes create
 * further objects in the middle of Awake, Start or Update, which shows where such late arrivals
 * join the sequence. Several tests clear the log between phases, so each comparison covers only
 * what happened since.
 */
using Engine.Frame;
using Engine.Objects;
using Engine.Tests.Frame;

namespace Engine.Tests.Objects;

[Collection(EngineLoopCollection.Name)]
public sealed class LifecycleOrderTests
{
    [Fact]
    public void SceneLoadWakesEverythingBeforeAnyStartAndHandlesObjectsMadeDuringAwakeAndStart()
    {
        using var run = new HeadlessRunner();
        var log = new List<string>();
        GameObject? inactive = null;
        // Registering only stores the builder under a name; the objects come into being when
        // LoadScene runs it.
        run.Scenes.Register("A", _ =>
        {
            var root = new GameObject("R");
            root.AddComponent<Probe>(p =>
            {
                p.Log = log;
                p.Label = "R";
                // N is created inside R's Awake, so its Awake and OnEnable fall between R.Awake
                // and R.OnEnable.
                p.OnAwake = _ => new GameObject("N").AddComponent<Probe>(n => { n.Log = log; n.Label = "N"; });
            });
            new GameObject("C", root).AddComponent<Probe>(p => { p.Log = log; p.Label = "C"; });
            new GameObject("S").AddComponent<Probe>(p =>
            {
                p.Log = log;
                p.Label = "S";
                // M is created in the middle of the start pass. It wakes at once, and the same
                // pass still reaches it, after N, before the first update.
                p.OnStart = _ => new GameObject("M").AddComponent<Probe>(m => { m.Log = log; m.Label = "M"; });
            });
            inactive = new GameObject("I");
            // The object is switched off before its probe is added, so the probe never wakes and
            // the expected log has no entry for I.
            inactive.SetActive(false);
            inactive.AddComponent<Probe>(p => { p.Log = log; p.Label = "I"; });
        });

        run.LoadScene("A");

        // N starts and updates after C and S although R's Awake made it. The roots R and S
        // therefore already existed when waking began, which places waking after the builder.
        Assert.Equal(
            [
                "R.Awake", "N.Awake", "N.OnEnable", "R.OnEnable", "C.Awake", "C.OnEnable", "S.Awake", "S.OnEnable",
                "R.Start", "C.Start", "S.Start", "M.Awake", "M.OnEnable", "N.Start", "M.Start",
                "R.Update", "C.Update", "S.Update", "N.Update", "M.Update",
            ],
            log);
    }

    [Fact]
    public void ActivationChangesDeferredDestroyAndLateActivation()
    {
        using var run = new HeadlessRunner();
        var log = new List<string>();
        var root = new GameObject("R");
        root.AddComponent<Probe>(p => { p.Log = log; p.Label = "R"; });
        var child = new GameObject("C", root);
        var childProbe = child.AddComponent<Probe>(p => { p.Log = log; p.Label = "C"; });
        var late = new GameObject("L");
        late.SetActive(false);
        late.AddComponent<Probe>(p => { p.Log = log; p.Label = "L"; });
        // Outside a scene load a component wakes as soon as it is added to an active object. L is
        // inactive and stays silent.
        Assert.Equal(["R.Awake", "R.OnEnable", "C.Awake", "C.OnEnable"], log);

        run.Step();
        log.Clear();

        late.SetActive(true);
        child.SetActive(false);
        childProbe.Enabled = true; // already enabled: no call
        // Activating L for the first time brings the Awake it had missed. C has already woken, so
        // switching it off gives OnDisable alone.
        Assert.Equal(["L.Awake", "L.OnEnable", "C.OnDisable"], log);
        log.Clear();

        run.Step();
        // L.Start comes before every update of the frame, even that of R, which stands earlier in
        // the scene. C is inactive and gets nothing.
        Assert.Equal(["L.Start", "R.Update", "L.Update"], log);
        log.Clear();

        childProbe.Enabled = false; // inactive object: no call
        child.SetActive(true); // disabled component: no OnEnable
        childProbe.Enabled = true;
        Assert.Equal(["C.OnEnable"], log);
        log.Clear();

        // Destroy only marks the tree; the object counts as destroyed after the next frame has
        // run.
        root.Destroy();
        Assert.False(root.IsDestroyed);
        run.Step();
        // The marked objects still update once. Removal follows the updates, parent before child,
        // with OnDisable ahead of OnDestroy on each component.
        Assert.Equal(["R.Update", "C.Update", "L.Update", "R.OnDisable", "R.OnDestroy", "C.OnDisable", "C.OnDestroy"], log);
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(run.Scenes.ActiveScene.RootObjects, o => o.Name == "R");
    }

    [Fact]
    public void ObjectMadeDuringUpdateStartsBeforeItsFirstUpdateNextFrame()
    {
        using var run = new HeadlessRunner();
        var log = new List<string>();
        var made = false;
        new GameObject("Maker").AddComponent<Probe>(p =>
        {
            p.Log = log;
            p.Label = "P";
            p.OnUpdate = _ =>
            {
                // Without the flag each update would create another object, and the second frame
                // would log more than the expected list holds.
                if (!made)
                {
                    made = true;
                    new GameObject("New").AddComponent<Probe>(n => { n.Log = log; n.Label = "New"; });
                }
            };
        });

        run.Step(2);

        // New wakes inside the first frame's update but does not start there. In the second frame
        // its Start runs ahead of P.Update, and its own update follows P's.
        Assert.Equal(
            ["P.Awake", "P.OnEnable", "P.Start", "P.Update", "New.Awake", "New.OnEnable", "New.Start", "P.Update", "New.Update"],
            log);
    }

    [Fact]
    public void NeverWokenObjectGetsNoDestroyCallAndDestroyedComponentLeavesItsObject()
    {
        using var run = new HeadlessRunner();
        var log = new List<string>();
        var sleeping = new GameObject("Z");
        sleeping.SetActive(false);
        sleeping.AddComponent<Probe>(p => { p.Log = log; p.Label = "Z"; });
        var host = new GameObject("H");
        var probe = host.AddComponent<Probe>(p => { p.Log = log; p.Label = "H"; });

        sleeping.Destroy();
        probe.Destroy();
        run.Step();

        // Z was inactive from before its probe was added, so it had no Awake and gets no matching
        // OnDestroy.
        Assert.DoesNotContain("Z.OnDestroy", log);
        Assert.Contains("H.OnDestroy", log);
        // Destroying a component detaches only that component; its object lives on.
        Assert.Null(host.GetComponent<Probe>());
        Assert.True(host.IsAlive);
    }

    [Fact]
    public void PauseFocusAndQuitReachEveryLiveComponentWithoutAStartUpFocusEvent()
    {
        using var run = new HeadlessRunner();
        var log = new List<string>();
        var off = new GameObject("Off");
        off.AddComponent<Probe>(p => { p.Log = log; p.Label = "Off"; });
        // Off wakes before it is switched off. Inactive but awake, it must still receive the
        // pause, focus and quit calls.
        off.SetActive(false);
        new GameObject("On").AddComponent<Probe>(p => { p.Log = log; p.Label = "On"; });
        run.Step(2);
        Assert.DoesNotContain(log, l => l.Contains("Focus", StringComparison.Ordinal) || l.Contains("Pause", StringComparison.Ordinal));
        log.Clear();

        // Both states change before a single step, so one frame has to report both. The expected
        // list puts pause before focus, on the way out and on the way back.
        run.Backend.IsFocused = false;
        run.Backend.IsMinimized = true;
        run.Step();
        run.Backend.IsMinimized = false;
        run.Backend.IsFocused = true;
        run.Step();
        run.Loop.Application.Quit();
        run.Step();

        // Removes update entries and, through the shared ending "able", both OnEnable and
        // OnDisable, which leaves the broadcasts.
        var broadcasts = log.Where(l => !l.EndsWith(".Update", StringComparison.Ordinal) && !l.EndsWith("able", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            [
                "Off.Pause(True)", "On.Pause(True)", "Off.Focus(False)", "On.Focus(False)",
                "Off.Pause(False)", "On.Pause(False)", "Off.Focus(True)", "On.Focus(True)",
                "Off.Quit", "On.Quit",
            ],
            broadcasts);
        Assert.False(run.Loop.IsRunning);
    }
}
