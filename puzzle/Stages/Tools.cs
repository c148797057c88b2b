using System.Text;
using System.Text.Json;
using VarnokPuzzle.Board;

namespace VarnokPuzzle.Stages;

/// <summary>
/// The stored form of a stage in progress: one JSON object without white space, the layout replaced by
/// what regenerates it (the seeds, or the kinds of a free-set layout) and the play by the removal history.
/// </summary>
public static class Tools
{
    private const string IsSearchedMember = "_ir_";
    private const string SolveRateMember = "_sr_";
    private const string StageSizeMember = "_ss_";
    private const string RemoveHistoryMember = "_rh_";
    private const string SeedMember = "_sd_";
    private const string ShuffleSeedMember = "_sf_";
    private const string PaisMember = "_ps_";

    // A member given twice is damage: which of the two values was meant cannot be told.
    private static readonly JsonDocumentOptions s_readOptions = new() { AllowDuplicateProperties = false };

    /// <summary>The stage as stored text; null for a null stage or when it cannot be written.</summary>
    public static string? ToJsonString(MinedStage? minedStage)
    {
        if (minedStage is null)
        {
            return null;
        }
        try
        {
            return Write(minedStage, writer =>
            {
                WriteHistory(writer, minedStage);
                writer.WriteNumber(SeedMember, minedStage.Seed);
                writer.WriteNumber(ShuffleSeedMember, minedStage.ShuffleSeed);
            });
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The stage as stored text; null for a null stage or when it cannot be written.</summary>
    public static string? ToJsonString(FreeSetStage? freeSetStage)
    {
        if (freeSetStage is null)
        {
            return null;
        }
        try
        {
            return Write(freeSetStage, writer =>
            {
                writer.WriteStartArray(PaisMember);
                foreach (int kind in freeSetStage.GetStoredPais())
                {
                    writer.WriteNumberValue(kind);
                }
                writer.WriteEndArray();
                WriteHistory(writer, freeSetStage);
            });
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// The stage of a stored text, its history replayed; null when the text is null, damaged, lacks a
    /// member, or holds a history that cannot be replayed (also read in the older pair packing).
    /// </summary>
    public static MinedStage? ParseJsonStringToMinedStage(string? text)
    {
        if (text is null)
        {
            return null;
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(Encoding.UTF8.GetBytes(text), s_readOptions);
            JsonElement root = document.RootElement;
            (bool isSearched, double solveRate, StageSize stageSize) = ReadBase(root);
            int[] history = ReadIntArray(root, RemoveHistoryMember);
            int seed = ReadInt(root, SeedMember);
            int shuffleSeed = ReadInt(root, ShuffleSeedMember);
            MinedStage stage;
            try
            {
                stage = MinedStage.Restore(stageSize, seed, shuffleSeed, isSearched, solveRate, history);
            }
            catch (Exception)
            {
                int[] converted = history.Select(ConvertOldFormat).ToArray();
                stage = MinedStage.Restore(stageSize, seed, shuffleSeed, isSearched, solveRate, converted);
            }
            return stage;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// The free-set stage of a stored text, its history replayed; null when the text is null, damaged,
    /// lacks a member, or holds a history that cannot be replayed.
    /// </summary>
    public static FreeSetStage? ParseJsonStringToFreeSetStage(string? text)
    {
        if (text is null)
        {
            return null;
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(Encoding.UTF8.GetBytes(text), s_readOptions);
            JsonElement root = document.RootElement;
            (bool isSearched, double solveRate, StageSize stageSize) = ReadBase(root);
            int[] pais = ReadIntArray(root, PaisMember);
            int[] history = ReadIntArray(root, RemoveHistoryMember);
            return FreeSetStage.Restore(stageSize, isSearched, solveRate, pais, history);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static string Write(StageBase stage, Action<Utf8JsonWriter> writeDerivedMembers)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteBoolean(IsSearchedMember, stage.IsSearched);
            writer.WriteNumber(SolveRateMember, stage.SolveRate);
            writer.WriteNumber(StageSizeMember, (int)stage.StageSize);
            writeDerivedMembers(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // The history is stored as the caller's pairs, so transposed sizes store display orientation.
    private static void WriteHistory(Utf8JsonWriter writer, StageBase stage)
    {
        writer.WriteStartArray(RemoveHistoryMember);
        foreach (int index in ConvertibleData.Convert(stage.GetRemovedPairs(), false))
        {
            writer.WriteNumberValue(index);
        }
        writer.WriteEndArray();
    }

    private static (bool IsSearched, double SolveRate, StageSize StageSize) ReadBase(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("a stage is an object.");
        }
        JsonElement isSearched = root.GetProperty(IsSearchedMember);
        if (isSearched.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            throw new JsonException("_ir_ must be a boolean.");
        }
        JsonElement solveRate = root.GetProperty(SolveRateMember);
        if (solveRate.ValueKind != JsonValueKind.Number)
        {
            throw new JsonException("_sr_ must be a number.");
        }
        // A rate is a probability; a number too large for a double reads as infinity, which could never be
        // written back.
        double rate = solveRate.GetDouble();
        if (!double.IsFinite(rate) || rate is < 0.0 or > 1.0)
        {
            throw new JsonException("_sr_ must be a probability.");
        }
        return (isSearched.GetBoolean(), rate, (StageSize)ReadInt(root, StageSizeMember));
    }

    private static int ReadInt(JsonElement root, string name) => root.GetProperty(name).GetInt32();

    private static int[] ReadIntArray(JsonElement root, string name)
    {
        JsonElement array = root.GetProperty(name);
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException(name + " must be an array.");
        }
        return array.EnumerateArray().Select(element => element.GetInt32()).ToArray();
    }

    private static int ConvertOldFormat(int oldIndex) =>
        oldIndex < 0 ? oldIndex : PaiPair.ConvertOldFormatToNewFormat(oldIndex);
}
