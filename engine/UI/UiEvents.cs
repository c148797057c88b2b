using Engine.Input;
using Engine.Objects;

namespace Engine.UI;

/// <summary>How a pointer event that a graphic took reaches the components that handle it.</summary>
internal static class UiEvents
{
    /// <summary>
    /// The first object from <paramref name="start"/> upward with an enabled component of type
    /// <typeparamref name="T"/>, and every such component on it (in component order); null when none.
    /// </summary>
    public static (GameObject Owner, T[] Receivers)? FindReceivers<T>(GameObject start)
        where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var found = o.Components.Where(c => c is T && c.IsActiveAndEnabled && !IsOptedOut(c, typeof(T))).Cast<T>().ToArray();
            if (found.Length > 0)
            {
                return (o, found);
            }
        }
        return null;
    }

    /// <summary>The first object from <paramref name="start"/> upward with an enabled <typeparamref name="T"/>, or null; allocates nothing.</summary>
    public static GameObject? FindReceiverOwner<T>(GameObject start)
        where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && c.IsActiveAndEnabled && !IsOptedOut(c, typeof(T)))
                {
                    return o;
                }
            }
        }
        return null;
    }

    /// <summary>The first receiver of type <typeparamref name="T"/> from <paramref name="start"/> upward, or null.</summary>
    public static T? FindReceiver<T>(GameObject start)
        where T : class
        => FindReceivers<T>(start) is { } found ? found.Receivers[0] : null;

    /// <summary>Delivers an event to the receivers of type <typeparamref name="T"/> found from <paramref name="start"/>.</summary>
    public static void Deliver<T>(GameObject start, PointerEventData data, Action<T, PointerEventData> deliver)
        where T : class
    {
        if (FindReceivers<T>(start) is not { } found)
        {
            return;
        }
        foreach (var receiver in found.Receivers)
        {
            deliver(receiver, data);
        }
    }

    /// <summary>The event data for a step of the pointer that <paramref name="hit"/> (if any) took.</summary>
    public static PointerEventData MakeData(UiSystem ui, InputSystem input, PointerEventKind kind, Graphic? hit)
        => new()
        {
            Kind = kind,
            WindowPosition = input.PointerPosition,
            Position = ui.WindowToUi(input.PointerPosition),
            Delta = new System.Numerics.Vector2(input.PointerDelta.X, -input.PointerDelta.Y),
            IsDragging = input.IsDragging,
            HitObject = hit?.GameObject,
        };

    /// <summary>The event data for a step of a press that <paramref name="hit"/> took.</summary>
    public static PointerEventData MakeData(UiSystem ui, PointerEvent pointer, PointerEventKind kind, Graphic hit, bool isDragging)
        => new()
        {
            Kind = kind,
            WindowPosition = pointer.Position,
            Position = ui.WindowToUi(pointer.Position),
            PressPosition = ui.WindowToUi(pointer.PressPosition),
            Delta = new System.Numerics.Vector2(pointer.Delta.X, -pointer.Delta.Y),
            HitObject = hit.GameObject,
            PressObject = FindReceiverOwner<IPointerDownReceiver>(hit.GameObject)
                ?? FindReceiverOwner<IPointerClickReceiver>(hit.GameObject),
            DragObject = FindDragOwner(hit.GameObject),
            IsDragging = isDragging,
        };

    /// <summary>Whether <paramref name="ancestor"/> is <paramref name="o"/>'s parent, grandparent and so on.</summary>
    public static bool IsAncestor(GameObject ancestor, GameObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The object that receives a drag starting on <paramref name="start"/>, or null.</summary>
    public static GameObject? FindDragOwner(GameObject start)
        => FindReceiverOwner<IBeginDragReceiver>(start)
           ?? FindReceiverOwner<IDragReceiver>(start)
           ?? FindReceiverOwner<IEndDragReceiver>(start);

    // An event trigger takes part only in the kinds it has listeners for, so a bare trigger does not steal drags from its parents.
    private static bool IsOptedOut(Component component, Type receiverType)
    {
        if (component is not EventTrigger trigger)
        {
            return false;
        }
        var kind = receiverType.Name switch
        {
            nameof(IPointerDownReceiver) => PointerEventKind.PointerDown,
            nameof(IPointerUpReceiver) => PointerEventKind.PointerUp,
            nameof(IPointerClickReceiver) => PointerEventKind.PointerClick,
            nameof(IPointerEnterReceiver) => PointerEventKind.PointerEnter,
            nameof(IPointerExitReceiver) => PointerEventKind.PointerExit,
            nameof(IBeginDragReceiver) => PointerEventKind.BeginDrag,
            nameof(IDragReceiver) => PointerEventKind.Drag,
            nameof(IEndDragReceiver) => PointerEventKind.EndDrag,
            _ => (PointerEventKind?)null,
        };
        return kind is { } k && !trigger.Handles(k);
    }
}
