using Engine.Objects;
using R3;

namespace Engine.UI;

/// <summary>
/// Pointer events of its object as scene events, for listeners bound in scene code (a tap on a tip
/// icon, the drags of a swipe area). Having a begin-drag or end-drag listener makes the object the
/// receiver of drags that start on it.
/// </summary>
public sealed class EventTrigger : Component,
    IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver, IPointerEnterReceiver, IPointerExitReceiver,
    IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    private readonly Dictionary<PointerEventKind, SceneEvent<PointerEventData>> _events = [];

    /// <summary>The event of <paramref name="kind"/>, made on first use.</summary>
    public SceneEvent<PointerEventData> Get(PointerEventKind kind)
    {
        if (!_events.TryGetValue(kind, out var sceneEvent))
        {
            sceneEvent = new SceneEvent<PointerEventData>();
            _events.Add(kind, sceneEvent);
        }
        return sceneEvent;
    }

    /// <summary>Adds a listener to the event of <paramref name="kind"/>.</summary>
    public void Add(PointerEventKind kind, Action<PointerEventData> listener) => Get(kind).AddListener(listener);

    /// <summary>
    /// The events of <paramref name="kind"/> as a stream; subscribing adds a listener and disposing the
    /// subscription removes it (tie it to an object with <see cref="Component.DisposeOnDestroy"/>).
    /// </summary>
    public Observable<PointerEventData> AsObservable(PointerEventKind kind)
        => Observable.Create<PointerEventData, (EventTrigger Trigger, PointerEventKind Kind)>((this, kind), static (observer, state) =>
        {
            Action<PointerEventData> listener = observer.OnNext;
            var sceneEvent = state.Trigger.Get(state.Kind);
            sceneEvent.AddListener(listener);
            return Disposable.Create(() => sceneEvent.RemoveListener(listener));
        });

    /// <summary>Whether any listener waits for <paramref name="kind"/>.</summary>
    public bool Handles(PointerEventKind kind) => _events.TryGetValue(kind, out var e) && e.ListenerCount > 0;

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData) => Raise(PointerEventKind.PointerDown, eventData);

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData) => Raise(PointerEventKind.PointerUp, eventData);

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData) => Raise(PointerEventKind.PointerClick, eventData);

    /// <inheritdoc/>
    public void OnPointerEnter(PointerEventData eventData) => Raise(PointerEventKind.PointerEnter, eventData);

    /// <inheritdoc/>
    public void OnPointerExit(PointerEventData eventData) => Raise(PointerEventKind.PointerExit, eventData);

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData) => Raise(PointerEventKind.BeginDrag, eventData);

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData) => Raise(PointerEventKind.Drag, eventData);

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData) => Raise(PointerEventKind.EndDrag, eventData);

    private void Raise(PointerEventKind kind, PointerEventData eventData)
    {
        if (_events.TryGetValue(kind, out var sceneEvent))
        {
            sceneEvent.Invoke(eventData);
        }
    }
}
