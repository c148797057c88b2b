namespace Engine.Localization;

/// <summary>One entry of a string table: its key, its numeric id and its text in the table's locale.</summary>
/// <param name="Key">The entry's key, compared exactly (case-sensitive).</param>
/// <param name="Id">The entry's numeric id, stable across locales.</param>
/// <param name="Text">The entry's text.</param>
public sealed record StringTableEntry(string Key, long Id, string Text);
