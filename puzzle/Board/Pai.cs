namespace VarnokPuzzle.Board;

/// <summary>
/// A tile kind stored in one byte. <see cref="NULL"/> marks an empty cell; the other 34 values are
/// the three suits of nine, the three dragons and the four winds. Each member's glyph is the
/// character the board text uses for it.
/// </summary>
public enum Pai : byte
{
    /// <summary>An empty cell.</summary>
    [Name("\u3000")] NULL = 0,
    [Name("\u4E00")] M1, [Name("\u4E8C")] M2, [Name("\u4E09")] M3, [Name("\u56DB")] M4, [Name("\u4E94")] M5,
    [Name("\u516D")] M6, [Name("\u4E03")] M7, [Name("\u516B")] M8, [Name("\u4E5D")] M9,
    [Name("\u2460")] P1, [Name("\u2461")] P2, [Name("\u2462")] P3, [Name("\u2463")] P4, [Name("\u2464")] P5,
    [Name("\u2465")] P6, [Name("\u2466")] P7, [Name("\u2467")] P8, [Name("\u2468")] P9,
    [Name("\u2160")] S1, [Name("\u2161")] S2, [Name("\u2162")] S3, [Name("\u2163")] S4, [Name("\u2164")] S5,
    [Name("\u2165")] S6, [Name("\u2166")] S7, [Name("\u2167")] S8, [Name("\u2168")] S9,
    [Name("\u767D")] Y1, [Name("\u767C")] Y2, [Name("\u4E2D")] Y3,
    [Name("\u6771")] W1, [Name("\u5357")] W2, [Name("\u897F")] W3, [Name("\u5317")] W4,
}
