namespace Engine.Platform;

/// <summary>How a program ended: its exit code and what it wrote to its standard output.</summary>
public readonly record struct ProcessResult(int ExitCode, string Output);
