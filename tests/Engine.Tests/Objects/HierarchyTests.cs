/*
 * Checks tree lookup, sibling order, inherited activation, template cloning and event dispatch on
 * small GameObject trees. Each test opens a HeadlessRunner first and disposes it on leaving, and
 * the engine objects are built inside that span. The template test clones a tree with Probe and
 * ClickCounter components and reads the order of events from a shared log. The event test looks
 * for the caught exception in the loop's list of recent failures.
 */
using Engine.Frame;
using Engine.Objects;
using Engine.Tests.Frame;

namespace Engine.Tests.Objects;

[Collection(EngineLoopCollection.Name)]
public sealed class HierarchyTests
{
    private interface IMarker;

    private class BaseThing : Component;

    private sealed class DerivedThing : BaseThing, IMarker;

    private sealed class Other : Component;

    [Fact]
    public void LookupMatchesBaseClassesAndInterfacesAndSearchesChildrenDepthFirst()
    {
        using var run = new HeadlessRunner();
        var root = new GameObject("Root");
        root.AddComponent<Other>();
        var a = new GameObject("A", root);
        var hidden = new GameObject("Hidden", a);
        // The component is added while Hidden is still active, and only then is the object
        // switched off, so later lookups differ by the includeInactive flag alone.
        var hiddenThing = hidden.AddComponent<DerivedThing>();
        hidden.SetActive(false);
        var b = new GameObject("B", root);
        var bThing = b.AddComponent<DerivedThing>();

        Assert.Same(bThing, b.GetComponent<BaseThing>());
        Assert.Same(bThing, b.GetComponent<IMarker>());
        Assert.Null(b.GetComponent<Other>());
        // Depth first, A's branch comes before B, but its only match sits on an inactive object,
        // so the default search passes on to B. With includeInactive the same search stops at
        // Hidden.
        Assert.Same(bThing, root.GetComponentInChildren<IMarker>());
        Assert.Same(hiddenThing, root.GetComponentInChildren<IMarker>(includeInactive: true));
        Assert.Equal([hiddenThing, bThing], root.GetComponentsInChildren<BaseThing>(includeInactive: true));
        // The search starts on Hidden itself, and even the starting object's own component is
        // skipped while that object is inactive.
        Assert.Null(hidden.GetComponentInChildren<DerivedThing>());
        Assert.Same(root.GetComponent<Other>(), hidden.GetComponentInParent<Other>(includeInactive: true));
    }

    [Fact]
    public void SiblingMovesReorderChildrenAndActivationFollowsTheParent()
    {
        using var run = new HeadlessRunner();
        var root = new GameObject("Root");
        var a = new GameObject("A", root);
        var b = new GameObject("B", root);
        var c = new GameObject("C", root);

        c.SetAsFirstSibling();
        Assert.Equal(["C", "A", "B"], root.Children.Select(o => o.Name));
        // An index past the end is accepted and means last place: 99 among three children puts C
        // at index 2.
        c.SetSiblingIndex(99);
        Assert.Equal(["A", "B", "C"], root.Children.Select(o => o.Name));
        // Moving B to the front gives B, A, C, so A shifts from 0 to 1 without being touched.
        b.SetSiblingIndex(0);
        Assert.Equal(1, a.SiblingIndex);

        var other = new GameObject("Other");
        other.SetActive(false);
        // Moving under an inactive parent leaves A's own flag set; only the state derived from its
        // ancestors turns false.
        a.SetParent(other, 0);
        Assert.False(a.ActiveInHierarchy);
        Assert.True(a.ActiveSelf);
        Assert.Equal(["B", "C"], root.Children.Select(o => o.Name));
        // C is a child of Root, so this move would close a loop in the tree and must be refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(c));
    }

    [Fact]
    public void TemplateClonesHaveTheirOwnListenersAndWakeAfterTheWholeTreeIsBuilt()
    {
        using var run = new HeadlessRunner();
        var log = new List<string>();
        var template = new Template("Button", root =>
        {
            var clicks = root.AddComponent<ClickCounter>();
            clicks.Clicked.AddListener(() => clicks.Count++);
            root.AddComponent<Probe>(p => { p.Log = log; p.Label = "Root"; });
            new GameObject("Label", root).AddComponent<Probe>(p => { p.Log = log; p.Label = "Label"; });
            // This entry is logged once the builder has added its components, so finding it ahead
            // of Root.Awake shows that waking waits for the finished tree.
            log.Add("built");
        });
        Resources.RegisterTemplate("UI/Button", template);

        var first = Resources.LoadTemplate("UI/Button").Instantiate();
        var second = template.Instantiate<ClickCounter>(first);
        first.GetComponent<ClickCounter>()!.Clicked.Invoke();
        // Two clicks on the first clone against one on the second give counts of 2 and 1; a
        // listener shared between clones would mix them up.
        first.GetComponent<ClickCounter>()!.Clicked.Invoke();
        second.Clicked.Invoke();

        Assert.Equal(2, first.GetComponent<ClickCounter>()!.Count);
        Assert.Equal(1, second.Count);
        Assert.Same(template, first.Template);
        // Both clones write to the same log, so only the first five entries, those of the first
        // clone, are compared.
        Assert.Equal(["built", "Root.Awake", "Root.OnEnable", "Label.Awake", "Label.OnEnable"], log.Take(5));
        Assert.Null(Resources.Load<Template>("UI/Missing"));
        Assert.Throws<KeyNotFoundException>(() => Resources.LoadTemplate("UI/Missing"));
        Resources.Reset();
    }

    [Fact]
    public void ThrowingListenerIsReportedAndTheOthersStillRun()
    {
        using var run = new HeadlessRunner();
        var hits = 0;
        var e = new SceneEvent<int>();
        // The failing listener is registered first, so a total of 3 in hits is possible only if
        // the invocation goes on after the exception.
        e.AddListener(_ => throw new InvalidOperationException("boom"));
        e.AddListener(v => hits += v);

        e.Invoke(3);

        Assert.Equal(3, hits);
        Assert.Contains(run.Loop.Flows.RecentFailures, f => f.Error.Message == "boom");
    }

    private sealed class ClickCounter : Component
    {
        public SceneEvent Clicked { get; } = new();

        public int Count { get; set; }
    }
}
