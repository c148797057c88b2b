using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.UI;
using TessaroCore.Data;

namespace TessaroApp.Screens.StartDialog;

/// <summary>The label of one difficulty in the start dialog, coloured by how many seeds of it are in stock.</summary>
public sealed class DifficultyItemIndicator : Component
{
    /// <summary>How much stock a colour stands for.</summary>
    public enum ColorState
    {
        /// <summary>No seed in stock.</summary>
        Empty,

        /// <summary>One seed.</summary>
        Few,

        /// <summary>Two or more.</summary>
        Many,
    }

    /// <summary>The difficulty the label stands for; set in the scene.</summary>
    public Difficulty _Difficulty { get; set; }

    /// <summary>The difficulty the label stands for.</summary>
    public Difficulty Difficulty => _Difficulty;

    /// <summary>The label's text: the first text on its object or below it.</summary>
    public Text? Text { get; private set; }

    /// <summary>The colour of a stock state.</summary>
    public static Color GetColor(ColorState state) => state switch
    {
        ColorState.Empty => Theme.StockEmptyText,
        ColorState.Few => Theme.StockFewText,
        ColorState.Many => Theme.StockManyText,
        _ => throw new InvalidProgramException(),
    };

    /// <summary>The state of a stock count: none, one, two or more.</summary>
    public static ColorState GetColorState(int stockCount) => stockCount switch
    {
        <= 0 => ColorState.Empty,
        1 => ColorState.Few,
        _ => ColorState.Many,
    };

    /// <summary>Colours the label with the state's colour.</summary>
    /// <exception cref="InvalidProgramException">The state is not one of <see cref="ColorState"/>.</exception>
    public void SetState(ColorState state)
    {
        var color = GetColor(state);
        if (Text is not null)
        {
            Text.Color = color;
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        Text = GameObject.GetComponentInChildren<Text>(includeInactive: true);
        if (Text is not null)
        {
            Text.Color = Theme.UnknownText;
        }
    }
}
