namespace VarnokPuzzle.Touch;

public sealed partial class TouchAssistant
{
    /// <summary>
    /// The kinds of touch correction. Each is one rule; the snapping ones carry an effective distance in
    /// tile units, limited per kind (see <see cref="OperandRangeExtension.GetLimit"/>).
    /// </summary>
    public enum AssistType
    {
        /// <summary>Take the touched cell unchanged.</summary>
        NO_ASSIST = 0,

        /// <summary>Select nothing.</summary>
        NO_SELECT = 1,

        /// <summary>Take the touched cell when it holds a tile.</summary>
        SELECT_IF_TOUCH = 2,

        /// <summary>Take the touched cell when it holds an open tile.</summary>
        SELECT_IF_OPEN = 3,

        /// <summary>Take the touched cell when its tile belongs to a removable pair.</summary>
        SELECT_IF_REMOVABLE = 4,

        /// <summary>Take the touched cell when it completes a removable pair with the selection.</summary>
        SELECT_IF_REMOVE_COMPLETED = 5,

        /// <summary>As <see cref="SELECT_IF_OPEN"/>, else the nearest open tile within the distance (0..2).</summary>
        SNAP_IF_OPEN = 6,

        /// <summary>As <see cref="SELECT_IF_REMOVABLE"/>, else the nearest tile of a removable pair within the distance (0..2).</summary>
        SNAP_IF_REMOVABLE = 7,

        /// <summary>As <see cref="SELECT_IF_REMOVE_COMPLETED"/>, else the nearest tile completing a pair with the selection (0..2).</summary>
        SNAP_IF_REMOVE_COMPLETED = 8,

        /// <summary>The nearest tile without neighbouring tiles in the square around the touch (0..3).</summary>
        SNAP_IF_ALONE = 9,

        /// <summary>The nearest tile whose kind still has a partner on the board, within the distance (0..2).</summary>
        SNAP_NEAREST = 10,

        /// <summary>
        /// As <see cref="SELECT_IF_REMOVE_COMPLETED"/>, else moves the selection to the tile nearest to it that
        /// completes a pair with the touched tile, within the distance (0..2), and takes the touched cell.
        /// </summary>
        SWAP_FIRST_SELECTION_IF_REMOVE_COMPLETED = 11,
    }
}
