using VarnokPuzzle.Touch;
using Kind = VarnokPuzzle.Touch.TouchAssistant.AssistType;
using Method = VarnokPuzzle.Touch.TouchAssistant.AssistMethod;

namespace TessaroCore.Options;

public static partial class Settings
{
    /// <summary>Selection mode of the game input; also picks the Strong preset variant.</summary>
    public static bool LockTypeMove { get => Get(true, nameof(LockTypeMove)); set => Set(value, nameof(LockTypeMove)); }

    /// <summary>Touch-assist level chosen by the user.</summary>
    public static AssistType AssistType { get => Get(AssistType.Weak, nameof(AssistType)); set => Set(value, nameof(AssistType)); }

    /// <summary>Ordered assist-method list in force.</summary>
    public static Method[] AssistMethod { get => Get(Weak, nameof(AssistMethod)) ?? Weak; set => Set(value, nameof(AssistMethod)); }

    /// <summary>A user-made assist-method list.</summary>
    public static Method[] CustomAssistMethod { get => Get(Nothing, nameof(CustomAssistMethod)) ?? Nothing; set => Set(value, nameof(CustomAssistMethod)); }

    /// <summary>No assistance (a new array on every read).</summary>
    public static Method[] Nothing => [Kind.NO_ASSIST.Create()];

    /// <summary>The weak preset (a new array on every read).</summary>
    public static Method[] Weak =>
    [
        Kind.SELECT_IF_REMOVE_COMPLETED.Create(),
        new Method(Kind.SNAP_NEAREST, 0.25),
        new Method(Kind.SNAP_IF_ALONE, 1.0),
    ];

    /// <summary>The medium preset (a new array on every read).</summary>
    public static Method[] Medium =>
    [
        Kind.SELECT_IF_REMOVE_COMPLETED.Create(),
        new Method(Kind.SNAP_IF_REMOVE_COMPLETED, 0.5),
        new Method(Kind.SNAP_IF_REMOVABLE, 0.5),
        new Method(Kind.SNAP_NEAREST, 0.5),
        new Method(Kind.SNAP_IF_ALONE, 1.5),
    ];

    /// <summary>The strong preset with the swap of the first selection (a new array on every read).</summary>
    public static Method[] Strong =>
    [
        Kind.SELECT_IF_REMOVE_COMPLETED.Create(),
        new Method(Kind.SNAP_IF_REMOVE_COMPLETED, 0.75),
        new Method(Kind.SWAP_FIRST_SELECTION_IF_REMOVE_COMPLETED, 0.75),
        new Method(Kind.SNAP_IF_REMOVABLE, 0.75),
        new Method(Kind.SNAP_NEAREST, 0.75),
        new Method(Kind.SNAP_IF_ALONE, 2.0),
    ];

    /// <summary>The strong preset without the swap of the first selection (a new array on every read).</summary>
    public static Method[] Strong_Lock =>
    [
        Kind.SELECT_IF_REMOVE_COMPLETED.Create(),
        new Method(Kind.SNAP_IF_REMOVE_COMPLETED, 0.75),
        new Method(Kind.SNAP_IF_REMOVABLE, 0.75),
        new Method(Kind.SNAP_NEAREST, 0.75),
        new Method(Kind.SNAP_IF_ALONE, 2.0),
    ];
}
