namespace Engine.Frame;

/// <summary>An exception caught by the engine: the failed flow's or step's name and the exception.</summary>
/// <param name="Source">What failed: the flow's name, or a lifecycle step such as "Update of Board(Manager)".</param>
/// <param name="Error">The exception.</param>
/// <param name="FrameCount">The frame it was reported in.</param>
public sealed record FlowFailure(string Source, Exception Error, long FrameCount);
