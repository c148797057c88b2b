using System.Text.Json;
using TessaroCore.Data;
using TessaroCore.Ports;
using VarnokPuzzle.Board;

namespace TessaroCore.Records;

/// <summary>Reading and tidying of the record table's stored form.</summary>
internal static class RecordTableJson
{
    /// <summary>The table of a record text, or null when the text is not a record table.</summary>
    public static Dictionary<StageSize, Dictionary<Difficulty, Dictionary<int, RecordItem>>>? TryParse(string text)
    {
        try
        {
            var table = JsonSerializer.Deserialize<Dictionary<StageSize, Dictionary<Difficulty, Dictionary<int, RecordItem>>>>(text, UserDataJson.Options);
            return table is null ? null : Normalize(table);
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
