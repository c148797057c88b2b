using System.Globalization;
using VarnokPuzzle.Board;
using VarnokPuzzle.Stages;

namespace TessaroCore.Game;

/// <summary>
/// Keeps which tile view shows which board cell and drives each view's placement, visibility, turn and
/// highlight. The views form a fixed pool of four per tile kind, made once at construction and never
/// destroyed: showing a stage only hands pooled views out to cells. Main thread only.
/// </summary>
public sealed partial class PaiDisplayManager
{
    /// <summary>Views made per tile kind: the most tiles of one kind any stage holds.</summary>
    public const int PaiControllersPerKind = 4;

    private readonly IPaiControllerProvider _paiControllerProvider;

    // Every view in creation order; the seeded turn walks this list, so its order must never change.
    private readonly List<IPaiController> _paiControllers = new();

    // Free views per kind, first in first out: a new stage takes first the views that were free longest.
    private readonly Dictionary<Pai, Queue<IPaiController>> _stock = new();

    // Insertion-ordered so that returning views to the pool follows the order they were handed out.
    private readonly OrderedDictionary<Position, IPaiController> _use = new();

    /// <summary>Makes the pool: four views of every tile kind, in kind order.</summary>
    /// <exception cref="NullReferenceException">No provider is given.</exception>
    public PaiDisplayManager(IPaiControllerProvider paiControllerProvider)
    {
        _paiControllerProvider = paiControllerProvider ?? throw new NullReferenceException("paiControllerProvider is null");
        foreach (var pai in Pais.ValuesWithoutNull)
        {
            var free = new Queue<IPaiController>(PaiControllersPerKind);
            _stock.Add(pai, free);
            for (var i = 0; i < PaiControllersPerKind; i++)
            {
                var paiController = _paiControllerProvider.Create(pai);
                free.Enqueue(paiController);
                _paiControllers.Add(paiController);
            }
        }
    }

    /// <summary>The selected cell; null when nothing is selected. Setting it directly switches no highlight.</summary>
    public Position? SelectedPosition { get; set; }

    /// <summary>Whether a cell is selected.</summary>
    public bool HasSelectedPosition => SelectedPosition is not null;

    /// <summary>
    /// Shows a stage: the board is prepared for its size, every view goes back to the pool, then the cells
    /// of the remaining tiles get visible views and the cells of removed tiles hidden ones of their initial kind.
    /// </summary>
    /// <exception cref="InvalidOperationException">The stage asks for a fifth view of one kind, or a view of an empty cell.</exception>
    public void SetStage(IStage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        _paiControllerProvider.SetStageSize(stage.StageSize);
        Clear();

        foreach (var position in DistinctPositions(stage.RemainedPairs))
        {
            Assign(stage[position], position, isVisible: true);
        }
        foreach (var position in DistinctPositions(stage.GetRemovedPairs()))
        {
            Assign(stage.GetInitialPai(position), position, isVisible: false);
        }
    }

    /// <summary>Returns every assigned view to the pool and forgets the selection.</summary>
    public void Clear()
    {
        foreach (var paiController in _use.Values.ToArray())
        {
            paiController.Unset();
            _stock[paiController.Pai].Enqueue(paiController);
        }
        _use.Clear();
        SelectedPosition = null;
    }

    /// <summary>
    /// Turns tile faces by a seeded draw per view in creation order, free views included, so a seed always
    /// turns the same views; which cells those sit on depends on how the pool has circulated.
    /// </summary>
    public void Rotate(int seed)
    {
        var random = new SeededRandom(seed);
        foreach (var paiController in _paiControllers)
        {
            paiController.IsRotate = random.Next(2) == 0;
        }
    }

    /// <summary>Turns no tile.</summary>
    public void ClearRotate()
    {
        foreach (var paiController in _paiControllers)
        {
            paiController.IsRotate = false;
        }
    }

    /// <summary>Every view in creation order.</summary>
    internal IReadOnlyList<IPaiController> PaiControllers => _paiControllers;

    /// <summary>A snapshot of the free views of a kind, next to be handed out first.</summary>
    internal IReadOnlyList<IPaiController> GetFreePaiControllers(Pai pai) => _stock[pai].ToArray();

    /// <summary>A snapshot of the cell-to-view map in the order the views were handed out.</summary>
    internal IReadOnlyList<KeyValuePair<Position, IPaiController>> GetAssignedPaiControllers() => _use.ToArray();

    private void Assign(Pai pai, Position position, bool isVisible)
    {
        if (!_stock.TryGetValue(pai, out var free))
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "no tile at {0} to show.", position));
        }
        if (free.Count == 0)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "no free view of {0} for {1}.", pai, position));
        }
        var paiController = free.Dequeue();
        if (_use.TryGetValue(position, out var displaced))
        {
            // Only a stage whose history contradicts its board names a cell twice; the displaced view goes
            // back to the pool so that no view is ever lost from it.
            displaced.Unset();
            _stock[displaced.Pai].Enqueue(displaced);
        }
        _use[position] = paiController;
        paiController.Set(position);
        if (!isVisible)
        {
            paiController.ClearAllHighLight();
            paiController.Remove();
        }
    }

    private static IEnumerable<Position> DistinctPositions(IEnumerable<PaiPair> pairs)
    {
        var seen = new HashSet<Position>();
        foreach (var pair in pairs)
        {
            foreach (var position in pair.GetPositions())
            {
                if (seen.Add(position))
                {
                    yield return position;
                }
            }
        }
    }
}
