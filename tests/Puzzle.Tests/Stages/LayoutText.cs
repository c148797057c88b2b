/*
 * Converts boards to one line of text and back, so that tests can state a board legibly and
 * compare two boards as strings.
 */
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Tests.Stages;

/// <summary>Layouts written as rows of kind names ("M1 P2 . W4 / ..."), "." for an empty cell.</summary>
internal static class LayoutText
{
    public static Pai[,] Parse(string rows)
    {
        // Dropping empty entries removes the spaces on both sides of each slash.
        string[][] cells = rows.Split('/')
            .Select(row => row.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .ToArray();
        int width = cells[0].Length;
        var layout = new Pai[width, cells.Length];
        for (int y = 0; y < cells.Length; y++)
        {
            Assert.Equal(width, cells[y].Length);
            for (int x = 0; x < width; x++)
            {
                // Text runs row by row, but the array is indexed column first: in "M1 M2 / . P1"
                // the P1 lands at [1, 1]. An unknown name makes Enum.Parse throw.
                layout[x, y] = cells[y][x] == "." ? Pai.NULL : Enum.Parse<Pai>(cells[y][x]);
            }
        }
        return layout;
    }

    public static string Format(Pai[,] layout)
    {
        var rows = new List<string>();
        for (int y = 0; y < layout.GetLength(1); y++)
        {
            var row = new List<string>();
            for (int x = 0; x < layout.GetLength(0); x++)
            {
                row.Add(layout[x, y] == Pai.NULL ? "." : layout[x, y].ToString());
            }
            rows.Add(string.Join(' ', row));
        }
        return string.Join(" / ", rows);
    }
}
