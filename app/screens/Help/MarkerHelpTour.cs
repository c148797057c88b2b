using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.Common;
using TessaroCore.Analytics;
using TessaroCore.Ports;

namespace TessaroApp.Screens.Help;

/// <summary>
/// A scripted help tour: the component on a scene object whose children, in child order, are the tour's steps
/// (each with a <see cref="MarkerHelpResource"/>, and optionally a board step or play step beside it). It shows each
/// step on its overlay and follows the step's kind (go on, end, repeat from a marked step, skip a block). A tour is
/// shown once per installation, by its object's name, unless forced; the names of tours shown are kept in the
/// preference "IsAlreadyShowHelpTour".
/// </summary>
/// <remarks>
/// <para>How a scene authors a tour (in its scene builder):</para>
/// <code>
/// var overlay = HelpOverlay.Create();                      // one overlay per scene is enough
/// var tour = MarkerHelpTour.Create("GameMarkerHelpTour", overlay);
/// tour.AddStep("Welcome", "Help_Game_Welcome");            // a message without a target
/// tour.AddStep("Hint", hintButtonRect, "Help_Game_Hint");  // marks an element of the scene
/// tour.AddStep("Ask", MarkerHelpResourceType.QuitIfNo, null, "Help_Game_More");
/// tour.AddStep&lt;StageCreateResource&gt;("Board", s =&gt; s.PaiArrayText = "一一\n二二", "Help_Game_Board");
/// </code>
/// <para>Board steps need the scene's board context: add a <see cref="StageInitializeResource"/> with the board view,
/// its camera and the UI canvas over it (before the tour's objects wake). The caller then runs the tour:
/// <c>await tour.ShowAsync();</c> returns at once when it was already shown (unless forced). A caller that has work to
/// do only when the tour runs asks first: <c>if (!tour.IsNeedToShow()) { ... }</c> — mind the name, kept from the
/// original design: true means "already shown, do not show". <see cref="ShowWithTargetsAsync"/> hands the elements of
/// steps flagged <see cref="MarkerHelpResource.IsNeedToSetTargetLater"/> in order.</para>
/// <para>A failure inside a run is reported, shown as the "Help_Tour_Error" message, and ends the run normally. When
/// the scene is left during a run, no further step runs and the awaited run ends cancelled (callers' flows simply
/// stop there); the tour is then not marked shown.</para>
/// </remarks>
public sealed class MarkerHelpTour : Component
{
    /// <summary>The preference key of the names of the tours shown.</summary>
    public const string s_keyNameBase = "IsAlreadyShowHelpTour";

    /// <summary>The string-table key of the message shown when a run fails.</summary>
    public const string ErrorMessageKey = "Help_Tour_Error";

    private static readonly HashSet<string> s_showedTour = new(StringComparer.Ordinal);
    private IUserDataAdapter? _userDataAdapter;
    private bool _isPauseOn;

    /// <summary>The overlay this tour shows its steps on. Set in the scene.</summary>
    public MarkerHelpController? MarkerHelpController { get; set; }

    /// <summary>The tour runs every time, whatever the shown set holds.</summary>
    public bool IsForceShowEveryTime { get; set; }

    /// <summary>The tour never runs and is never marked shown.</summary>
    public bool Ignore { get; set; }

    /// <summary>
    /// What the panels of the tour's steps keep clear of (screen pixels, origin at the bottom left): the tiles of the
    /// demonstration board the tour shows, where it shows one. Handed to the overlay for the tour's run.
    /// </summary>
    public Func<IReadOnlyList<UiRect>>? KeepClear { get; set; }

    /// <summary>
    /// The part of the window the panels of the tour's steps may use (screen pixels, origin at the bottom left): the
    /// window less the bars the scene draws over the overlay. Handed to the overlay for the tour's run.
    /// </summary>
    public Func<UiRect?>? PanelRoom { get; set; }

    /// <summary>Whether the shown set has been loaded in this process.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The object name of the step shown last; set when a step starts and never cleared.</summary>
    public string? PresentPlayResource { get; private set; }

    /// <summary>Whether the overlay is hidden by <see cref="SetPause"/>.</summary>
    public bool IsPaused => _isPauseOn;

    /// <summary>Makes a tour object (a new root, or under <paramref name="parent"/>) on the overlay, without steps.</summary>
    public static MarkerHelpTour Create(string name, MarkerHelpController overlay, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        return new GameObject(name, parent).AddComponent<MarkerHelpTour>(t => t.MarkerHelpController = overlay);
    }

    /// <summary>Adds a Normal step without a target.</summary>
    public MarkerHelpResource AddStep(string name, params string[] helpTexts) =>
        AddStep(name, MarkerHelpResourceType.Normal, null, helpTexts);

    /// <summary>Adds a Normal step that marks <paramref name="target"/>.</summary>
    public MarkerHelpResource AddStep(string name, RectTransform? target, params string[] helpTexts) =>
        AddStep(name, MarkerHelpResourceType.Normal, target, helpTexts);

    /// <summary>Adds a step of a kind as the tour's last child.</summary>
    public MarkerHelpResource AddStep(string name, MarkerHelpResourceType type, RectTransform? target, params string[] helpTexts)
    {
        var step = new GameObject(name, GameObject);
        return step.AddComponent<MarkerHelpResource>(r =>
        {
            r.MarkerHelpResourceType = type;
            r.TargetUi = target;
            r.HelpTexts = [.. helpTexts];
        });
    }

    /// <summary>Adds a Normal step with a board step or play step of type <typeparamref name="T"/> beside it.</summary>
    public T AddStep<T>(string name, Action<T>? configure, params string[] helpTexts)
        where T : WithStageResource, new() =>
        AddStep(name, MarkerHelpResourceType.Normal, configure, helpTexts);

    /// <summary>Adds a step of a kind with a board step or play step of type <typeparamref name="T"/> beside it.</summary>
    public T AddStep<T>(string name, MarkerHelpResourceType type, Action<T>? configure, params string[] helpTexts)
        where T : WithStageResource, new()
    {
        var step = AddStep(name, type, null, helpTexts);
        return step.GameObject.AddComponent(configure);
    }

    /// <summary>True when the tour was already shown and is not forced: the caller then skips it.</summary>
    /// <exception cref="InvalidOperationException">The shown set is not loaded yet.</exception>
    public bool IsNeedToShow()
    {
        CheckInitialized();
        return s_showedTour.Contains(Name) && !IsForceShowEveryTime;
    }

    /// <summary>Whether the tour's name is in the shown set.</summary>
    /// <exception cref="InvalidOperationException">The shown set is not loaded yet.</exception>
    public bool IsAlreadyShow()
    {
        CheckInitialized();
        return s_showedTour.Contains(Name);
    }

    /// <summary>Adds the tour's name to the shown set and stores the whole set.</summary>
    /// <exception cref="InvalidOperationException">The shown set is not loaded yet.</exception>
    public void SetAlreadyShow()
    {
        CheckInitialized();
        s_showedTour.Add(Name);
        Store();
    }

    /// <summary>Removes the tour's name from the shown set and stores the whole set.</summary>
    /// <exception cref="InvalidOperationException">The shown set is not loaded yet.</exception>
    public void ClearTourShowHistory()
    {
        CheckInitialized();
        s_showedTour.Remove(Name);
        Store();
    }

    /// <summary>Forgets every tour shown: the preference is deleted and the set emptied.</summary>
    /// <exception cref="InvalidOperationException">The shown set is not loaded yet.</exception>
    public void ClearAllTourShowHistory()
    {
        CheckInitialized();
        Adapter.Delete(s_keyNameBase);
        s_showedTour.Clear();
    }

    /// <summary>Hides the overlay of a step on show (true) or shows it again (false); the run waits meanwhile.</summary>
    public void SetPause(bool isPauseOn)
    {
        var overlay = MarkerHelpController;
        if (overlay is null)
        {
            return;
        }

        if (isPauseOn)
        {
            if (overlay.IsShowing && !_isPauseOn)
            {
                overlay.GameObject.SetActive(false);
                _isPauseOn = true;
            }
        }
        else if (_isPauseOn)
        {
            overlay.GameObject.SetActive(true);
            _isPauseOn = false;
        }
    }

    /// <summary>Runs the tour with no late-bound targets.</summary>
    public Task ShowAsync(bool isForce = false, bool isTest = false, MarkerHelpTourParameter? parameters = null) =>
        ShowWithTargetsAsync(null, isForce, isTest, parameters);

    /// <summary>
    /// Runs the tour: nothing when ignored, or when already shown and not forced; else every step in order, and at the
    /// end the tour is marked shown (unless <paramref name="isTest"/>).
    /// </summary>
    /// <param name="targets">The elements of the steps flagged <see cref="MarkerHelpResource.IsNeedToSetTargetLater"/>, in order.</param>
    /// <param name="isForce">Runs even when already shown.</param>
    /// <param name="isTest">Does not mark the tour shown at its end.</param>
    /// <param name="parameters">Values for the placeholders of flagged steps.</param>
    /// <exception cref="InvalidOperationException">No tour object has loaded the shown set yet.</exception>
    /// <exception cref="OperationCanceledException">The scene was left during the run.</exception>
    public async Task ShowWithTargetsAsync(IEnumerable<RectTransform>? targets, bool isForce = false, bool isTest = false,
        MarkerHelpTourParameter? parameters = null)
    {
        if (Ignore || (IsNeedToShow() && !isForce))
        {
            return;
        }

        var overlay = MarkerHelpController ?? throw new InvalidProgramException("MarkerHelpController not set.");
        // The overlay may be shared with other tours of the scene, each with its own area to keep clear.
        var (othersKeepClear, othersRoom) = (overlay.KeepClear, overlay.PanelRoom);
        (overlay.KeepClear, overlay.PanelRoom) = (KeepClear, PanelRoom);
        try
        {
            await RunStepsAsync(overlay, targets, parameters);
        }
        catch (Exception) when (IsLeft(overlay))
        {
            throw new OperationCanceledException("the scene of tour " + Name + " was left");
        }
        catch (Exception e)
        {
            AppAnalytics.FatalError("MarkerHelpTour:" + Name + "(" + PresentPlayResource + ")");
            Debug.Log("MarkerHelpTour " + Name + " failed: " + e);
            overlay.Hide(false);
            var text = ErrorMessageKey.GetLocalized() ?? ErrorMessageKey;
            await overlay.ShowMarkerHelpAsync(MarkerHelpMode.Normal, null, [new HelpMessage(text, null)]);
            ThrowIfLeft(overlay);
        }
        finally
        {
            (overlay.KeepClear, overlay.PanelRoom) = (othersKeepClear, othersRoom);
        }

        if (!isTest)
        {
            SetAlreadyShow();
        }
    }

    /// <summary>The steps: the <see cref="MarkerHelpResource"/> of each child, in child order.</summary>
    /// <exception cref="InvalidProgramException">A child has no step.</exception>
    public IReadOnlyList<MarkerHelpResource> GetMarkerHelpResources()
    {
        var steps = new List<MarkerHelpResource>(GameObject.ChildCount);
        foreach (var child in GameObject.Children)
        {
            steps.Add(child.GetComponent<MarkerHelpResource>() ?? throw new InvalidProgramException("child is not MarkerHelpResource"));
        }

        return steps;
    }

    /// <summary>Each step's target: its own, or for a flagged step the next of <paramref name="targets"/>.</summary>
    /// <exception cref="InvalidProgramException">A flagged step finds no element left.</exception>
    public Dictionary<MarkerHelpResource, RectTransform?> SetUpTargetUi(IEnumerable<RectTransform>? targets)
    {
        using var late = (targets ?? []).GetEnumerator();
        var map = new Dictionary<MarkerHelpResource, RectTransform?>(ReferenceEqualityComparer.Instance);
        foreach (var step in GetMarkerHelpResources())
        {
            if (step.IsNeedToSetTargetLater)
            {
                map[step] = late.MoveNext() ? late.Current : throw new InvalidProgramException(step.Name + " needs a target.");
            }
            else
            {
                map[step] = step.TargetUi;
            }
        }

        return map;
    }

    /// <summary>Whether the answer ends the tour at this step.</summary>
    public static bool IsQuit(bool answer, MarkerHelpResource step) => Is(answer, step, MarkerHelpResourceType.QuitIfYes, MarkerHelpResourceType.QuitIfNo);

    /// <summary>Whether the answer restarts the tour at its first repeat head.</summary>
    public static bool IsRepeat(bool answer, MarkerHelpResource step) => Is(answer, step, MarkerHelpResourceType.RepeatIfYes, MarkerHelpResourceType.RepeatIfNo);

    /// <summary>Whether the answer skips the following block.</summary>
    public static bool IsPassingStart(bool answer, MarkerHelpResource step) => Is(answer, step, MarkerHelpResourceType.PassNextIfYes, MarkerHelpResourceType.PassNextIfNo);

    /// <summary>The component of type <typeparamref name="T"/> on the step's own object, and whether there is one.</summary>
    public static bool HasStageResource<T>(MarkerHelpResource step, out T? component)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(step);
        component = step.GetComponent<T>();
        return component is not null;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        _userDataAdapter = UserDataAdapterProvider.GetUserDataAdapter();
        if (IsInitialized)
        {
            return;
        }

        foreach (var name in _userDataAdapter.GetValue(Array.Empty<string>(), s_keyNameBase) ?? [])
        {
            if (name is not null)
            {
                s_showedTour.Add(name);
            }
        }

        IsInitialized = true;
    }

    internal static void ResetForTests()
    {
        s_showedTour.Clear();
        IsInitialized = false;
    }

    private static bool Is(bool answer, MarkerHelpResource step, MarkerHelpResourceType ifYes, MarkerHelpResourceType ifNo) =>
        step.MarkerHelpResourceType == (answer ? ifYes : ifNo);

    private async Task RunStepsAsync(MarkerHelpController overlay, IEnumerable<RectTransform>? lateTargets, MarkerHelpTourParameter? parameters)
    {
        var targets = SetUpTargetUi(lateTargets);
        var cueRepeatHead = false;
        var passNext = false;
        while (true)
        {
            // HEAD: a repeat starts the steps afresh from here.
            passNext = false;
            var blockHead = 0;
            var steps = GetMarkerHelpResources();
            var repeat = false;
            for (var i = 0; i < steps.Count; i++)
            {
                var step = steps[i];
                if (step.Ignore)
                {
                    continue;
                }

                var kind = step.MarkerHelpResourceType;
                if (passNext)
                {
                    if (kind == MarkerHelpResourceType.PassingEnd)
                    {
                        passNext = false;
                    }

                    continue;
                }

                if (cueRepeatHead)
                {
                    if (kind != MarkerHelpResourceType.RepearHead)
                    {
                        continue;
                    }

                    cueRepeatHead = false;
                }

                PresentPlayResource = step.Name;
                WithStageResource? boardStep = null;
                if (HasStageResource<WithStageResource>(step, out var withStage) && withStage is not null)
                {
                    withStage.DoActionBeforeHelp();
                    await withStage.DoActionBeforeHelpAsync();
                    ThrowIfLeft(overlay);
                    targets[step] = withStage.GetTargetObject();
                    boardStep = withStage;
                    if (withStage.IsBlockHead)
                    {
                        blockHead = i;
                    }
                }

                step.OnResourceStartEvent.Invoke();
                var messages = step.LocalizedHelpMessages;
                ApplyParameters(step, messages, parameters);
                var answer = await overlay.ShowMarkerHelpAsync(kind.Convert(), targets.GetValueOrDefault(step), messages);
                ThrowIfLeft(overlay);

                if (HasStageResource<PlayStageUntilConditionResource>(step, out var play) && play is not null)
                {
                    var success = await play.PlayAsync();
                    ThrowIfLeft(overlay);
                    await Engine.Frame.Frames.Delay(play.MessageDeleyTimeAfterPlay / 1000f);
                    ThrowIfLeft(overlay);
                    await overlay.ShowMarkerHelpAsync(MarkerHelpMode.Normal, null, [play.GetHelpMessage(success)]);
                    ThrowIfLeft(overlay);
                    if (!success)
                    {
                        // Back to the block's head; the loop's increment is undone so that step runs next.
                        i = blockHead - 1;
                        continue;
                    }
                }

                boardStep?.Dispose();
                if (IsQuit(answer, step))
                {
                    return;
                }

                if (IsRepeat(answer, step))
                {
                    cueRepeatHead = true;
                    SetAlreadyShow();
                    repeat = true;
                    break;
                }

                if (IsPassingStart(answer, step))
                {
                    passNext = true;
                }

                if (kind == MarkerHelpResourceType.YesNo)
                {
                    step.OnSelectedEvent.Invoke(answer);
                }
            }

            if (!repeat)
            {
                return;
            }
        }
    }

    private static void ApplyParameters(MarkerHelpResource step, List<HelpMessage> messages, MarkerHelpTourParameter? parameters)
    {
        if (parameters is not null && parameters.HasParameter(step.Name))
        {
            if (!step.IsNeedToSetParameterLater)
            {
                throw new InvalidProgramException(step.Name + " DO NOT need paramater.");
            }

            foreach (var index in parameters.GetIndexes(step.Name))
            {
                messages[index].ApplyParameter(parameters.Get(step.Name, index));
            }
        }
        else if (step.IsNeedToSetParameterLater)
        {
            throw new InvalidProgramException(step.Name + " need paramater.");
        }
    }

    private bool IsLeft(MarkerHelpController overlay) => !IsAlive || !overlay.IsAlive;

    private void ThrowIfLeft(MarkerHelpController overlay)
    {
        if (IsLeft(overlay))
        {
            throw new OperationCanceledException("the scene of tour " + Name + " was left");
        }
    }

    private void Store() => Adapter.UpdateValue(s_showedTour.ToArray(), s_keyNameBase);

    private IUserDataAdapter Adapter => _userDataAdapter ??= UserDataAdapterProvider.GetUserDataAdapter();

    private static void CheckInitialized()
    {
        if (!IsInitialized)
        {
            throw new InvalidOperationException("not initialized");
        }
    }
}
