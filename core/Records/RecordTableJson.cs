using System.Text.Json;
using TessaroCore.Data;
using TessaroCore.Ports;
using VarnokPuzzle.Board;

namespace TessaroCore.Records;

/// <summary>Reading and tidying of the record table's stored form.</summary>
internal static class RecordTableJson
{
    /// <summary>
    /// The table of a record text, or null when the text is not a record table: stage sizes and difficulties
    /// by their exact member names, day keys 0 or a day number, items that the additions can produce
    /// (<see cref="RecordItem.OnDeserialized"/>), no key twice. A leading byte-order mark is not damage: the
    /// file reader drops it, so a restored text may hold it too.
    /// </summary>
    public static Dictionary<StageSize, Dictionary<Difficulty, Dictionary<int, RecordItem>>>? TryParse(string text)
    {
        try
        {
            var table = JsonSerializer.Deserialize<Dictionary<StageSize, Dictionary<Difficulty, Dictionary<int, RecordItem>>>>(text.TrimStart('\uFEFF'), UserDataJson.Options);
            if (table is null)
            {
                return null;
            }
            Normalize(table);
            return table.Values.All(row => row.Values.All(days => days.Keys.All(day => day >= 0))) ? table : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Replaces null maps and items read from a file by empty ones.</summary>
    public static Dictionary<StageSize, Dictionary<Difficulty, Dictionary<int, RecordItem>>> Normalize(
        Dictionary<StageSize, Dictionary<Difficulty, Dictionary<int, RecordItem>>> table)
    {
        foreach (var size in table.Keys.ToList())
        {
            var row = table[size] ??= new();
            foreach (var difficulty in row.Keys.ToList())
            {
                var days = row[difficulty] ??= new();
                foreach (var day in days.Keys.ToList())
                {
                    days[day] ??= new RecordItem();
                }
            }
        }
        return table;
    }
}
