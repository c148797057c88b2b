/*
 * Compares what the frame loop runs with an order worked out separately from the live hierarchy.
 * OrderProbe components write each step to a shared log, ExpectedOrder walks the active and kept
 * scenes, and the two sequences must match after every HeadlessRunner step. One test applies
 * seeded random changes between frames, another changes the tree from inside an Update, and a
 * third follows cameras through changes of depth and enabling. The expected order has to be taken
 * after the changes and before the step.
 */
using Engine.Backend;
using Engine.Frame;
using Engine.Objects;
using Engine.Scenes;
using Engine.Tests.Frame;

namespace Engine.Tests.Objects;

/// <summary>
/// The frame loop keeps its lists of what updates and draws between frames; these tests change the hierarchy in
/// every way the engine offers and check that each frame still updates, late-updates and draws exactly what a full
/// walk of the scenes (scene order, depth first, component order) finds, in that order.
/// </summary>
[Collection(EngineLoopCollection.Name)]
public sealed class KeptFrameListsTests
{
    /// <summary>
    /// The seed fixes the whole sequence of changes, so a failing case can be replayed by running
    /// the same seed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryFrameUpdatesAndDrawsWhatAFullWalkFindsAfterRandomChanges(int seed)
    {
        using var run = new HeadlessRunner();
        var random = new Random(seed);
        var log = new List<string>();
        var objects = new List<GameObject>();
        var next = 0;
        // Draw entries need a camera. It is not put in the objects list, so the random changes
        // cannot move, disable or destroy it.
        new GameObject("Camera").AddComponent<Camera>();

        GameObject Make(GameObject? parent)
        {
            var o = new GameObject($"O{next++}", parent);
            objects.Add(o);
            AddProbe(o);
            return o;
        }

        void AddProbe(GameObject o)
        {
            // The count is read before anything is added, so two probes on one object get
            // different labels as long as no component was removed in between.
            var label = $"{o.Name}.{o.Components.Count}";
            if (random.Next(3) == 0)
            {
                // A component with no frame steps of its own must never disturb the order of the others.
                o.AddComponent<Inert>();
            }

            o.AddComponent<OrderProbe>(p =>
            {
                p.Log = log;
                p.Label = label;
                p.SortingOrder = random.Next(3);
            });
        }

        for (var i = 0; i < 6; i++)
        {
            // The empty-list test comes first because Pick needs at least one entry; the first
            // object is therefore a root, and later ones are roots about half the time.
            Make(objects.Count == 0 || random.Next(2) == 0 ? null : Pick(objects, random));
        }

        for (var frame = 0; frame < 120; frame++)
        {
            // The number of changes is drawn once, from 0 to 3. Frames with no change matter too,
            // since they run purely on the lists kept from the frame before.
            for (var change = random.Next(4); change > 0; change--)
            {
                // Destroyed objects stay in the objects list, so the live ones are filtered out
                // again before each change.
                var live = objects.Where(o => o.IsAlive).ToList();
                var target = live.Count > 0 ? Pick(live, random) : null;
                // A case whose guard fails makes no change, so a round may do less than the number
                // drawn.
                switch (random.Next(10))
                {
                    case 0:
                        Make(target is not null && random.Next(2) == 0 ? target : null);
                        break;
                    case 1 when target is not null:
                        target.SetActive(!target.ActiveSelf);
                        break;
                    case 2 when target?.GetComponent<OrderProbe>() is { } probe:
                        probe.Enabled = !probe.Enabled;
                        break;
                    case 3 when target is not null:
                        var parent = random.Next(3) == 0 ? null : Pick(live, random);
                        // SetParent throws when the new parent lies below the object, so self and
                        // descendants are ruled out here. A null parent makes the object a root.
                        if (parent is null || !IsSelfOrAncestor(target, parent))
                        {
                            target.SetParent(parent, random.Next(4) == 0 ? 0 : null);
                        }

                        break;
                    case 4 when target is not null:
                        // The range is -1 to 4, so indexes before the start and past the end of a
                        // short sibling list are tried as well.
                        target.SetSiblingIndex(random.Next(-1, 5));
                        break;
                    case 5 when target is not null && random.Next(3) == 0:
                        target.Destroy();
                        break;
                    case 6 when target is not null:
                        AddProbe(target);
                        break;
                    case 7 when target?.GetComponent<OrderProbe>() is { } probe:
                        probe.SortingOrder = random.Next(3);
                        break;
                    case 8 when target?.GetComponent<OrderProbe>() is { } probe && random.Next(2) == 0:
                        probe.Destroy();
                        break;
                    // Only root objects are handed over to be kept, and the extra draw makes this
                    // rarer than the other changes.
                    case 9 when target is not null && target.Parent is null && random.Next(4) == 0:
                        run.Scenes.KeepAcrossLoads(target);
                        break;
                }
            }

            // The walk is done before the step because destruction is carried out within the
            // frame: an object marked for it still updates once and must still be expected.
            var expected = ExpectedOrder(run.Scenes);
            log.Clear();
            run.Step();

            Assert.Equal(expected.Select(p => p.Label + ".Update"), log.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)));
            Assert.Equal(expected.Select(p => p.Label + ".LateUpdate"), log.Where(e => e.EndsWith(".LateUpdate", StringComparison.Ordinal)));
            // OrderBy is a stable sort, so probes with equal sorting order must be drawn in walk
            // order. For orders 1, 0, 1 the expected sequence is second, first, third.
            Assert.Equal(
                expected.OrderBy(p => p.SortingOrder).Select(p => p.Label + ".Draw"),
                log.Where(e => e.EndsWith(".Draw", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void ChangesMadeDuringUpdateCountFromTheNextFrameOnInSceneOrder()
    {
        using var run = new HeadlessRunner();
        var log = new List<string>();
        var a = new GameObject("A");
        var b = new GameObject("B");
        var c = new GameObject("C");
        var made = 0;
        a.AddComponent<OrderProbe>(p =>
        {
            p.Log = log;
            p.Label = "A";
            p.OnUpdate = _ =>
            {
                // The counter lets the changes happen in the first frame only; in later frames A
                // merely logs its update.
                if (made++ == 0)
                {
                    // Destroyed during the walk, moved before its elder, and a new child: this frame runs as it began.
                    b.Destroy();
                    c.SetAsFirstSibling();
                    new GameObject("N", c).AddComponent<OrderProbe>(n => { n.Log = log; n.Label = "N"; });
                }
            };
        });
        b.AddComponent<OrderProbe>(p => { p.Log = log; p.Label = "B"; });
        c.AddComponent<OrderProbe>(p => { p.Log = log; p.Label = "C"; });

        run.Step();
        // The update pass keeps the order it began with: B still runs although marked for
        // destruction, C stays last although moved, and N is absent.
        Assert.Equal(["A.Update", "B.Update", "C.Update"], Steps(log, ".Update"));
        // Late updates walk the order as the updates left it; the new child has not started yet.
        Assert.Equal(["C.LateUpdate", "A.LateUpdate", "B.LateUpdate"], Steps(log, ".LateUpdate"));

        log.Clear();
        run.Step();
        // B is gone by now and C is the first root. Its child N follows it depth first, ahead of
        // A, and N.Start precedes the whole update pass.
        Assert.Equal(["N.Start", "C.Update", "N.Update", "A.Update"], log.Where(e => !e.EndsWith(".LateUpdate", StringComparison.Ordinal) && !e.EndsWith(".Draw", StringComparison.Ordinal)));
    }

    [Fact]
    public void CamerasFollowEnablingAndDepthChanges()
    {
        using var run = new HeadlessRunner(width: 100, height: 100);
        var first = new GameObject("First").AddComponent<Camera>(c => { c.BackgroundColor = Color.FromBytes(1, 0, 0); c.Depth = 1; });
        var second = new GameObject("Second").AddComponent<Camera>(c => c.BackgroundColor = Color.FromBytes(2, 0, 0));
        // Scaling red by 255 and rounding gives back the byte set on each camera, 1 or 2, which
        // identifies its background rectangle. As a delegate it reads the latest frame at each
        // call.
        var backgrounds = () => run.Backend.LastFrame.Where(d => d.Kind == DrawCallKind.Rectangle).Select(d => MathF.Round(d.Color.R * 255f)).ToArray();

        run.Step();
        // Lower depth draws first. The second camera keeps its default depth, which sorts before
        // 1, and Camera.Main is the one drawn first.
        Assert.Equal([2f, 1f], backgrounds());
        Assert.Same(second, Camera.Main);

        second.Depth = 5;
        run.Step();
        Assert.Equal([1f, 2f], backgrounds());
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        run.Step();
        Assert.Equal([2f], backgrounds());
        Assert.Same(second, Camera.Main);

        second.GameObject.Destroy();
        run.Step();
        // A frame passes with no enabled camera left before this one returns, so the camera list
        // must recover from being empty.
        first.Enabled = true;
        run.Step();
        Assert.Equal([1f], backgrounds());
    }

    private static List<OrderProbe> ExpectedOrder(SceneManager scenes)
    {
        var found = new List<OrderProbe>();
        // The active scene comes before the kept one; swapping them would change the expected
        // order as soon as an object is kept across loads.
        foreach (var scene in new[] { scenes.ActiveScene, scenes.KeptScene })
        {
            foreach (var root in scene.RootObjects)
            {
                Walk(root);
            }
        }

        return found;

        void Walk(GameObject o)
        {
            // An inactive object ends the walk for its whole branch, since nothing below it can be
            // active in the hierarchy.
            if (!o.ActiveInHierarchy)
            {
                return;
            }

            // Components are taken in the order they sit on the object, and before its children,
            // which makes the walk parent first.
            found.AddRange(o.Components.OfType<OrderProbe>().Where(p => p.Enabled && !p.IsDestroyed));
            foreach (var child in o.Children)
            {
                Walk(child);
            }
        }
    }

    private static string[] Steps(List<string> log, string step) => log.Where(e => e.EndsWith(step, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// The list must not be empty: Next(0) returns 0 and the indexer would then throw.
    /// </summary>
    private static GameObject Pick(List<GameObject> from, Random random) => from[random.Next(from.Count)];

    private static bool IsSelfOrAncestor(GameObject candidate, GameObject of)
    {
        // Climbs from the given object itself up to its root, so an object counts as its own
        // ancestor and the loop ends at a null parent.
        for (var o = of; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, candidate))
            {
                return true;
            }
        }

        return false;
    }

    private sealed class Inert : Component
    {
    }

    /// <summary>Logs its Start, Update, LateUpdate and world drawing as "label.Step".</summary>
    private sealed class OrderProbe : Component, IWorldRenderer
    {
        public List<string> Log { get; set; } = [];

        public string Label { get; set; } = "?";

        public Action<OrderProbe>? OnUpdate { get; set; }

        public int SortingOrder { get; set; }

        public void DrawWorld(IDrawBackend draw) => Log.Add($"{Label}.Draw");

        protected internal override void Start() => Log.Add($"{Label}.Start");

        protected internal override void Update()
        {
            // The entry is written before the callback runs, so changes made by the callback
            // cannot keep this update out of the log.
            Log.Add($"{Label}.Update");
            OnUpdate?.Invoke(this);
        }

        protected internal override void LateUpdate() => Log.Add($"{Label}.LateUpdate");
    }
}
