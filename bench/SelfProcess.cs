using System.Diagnostics;

namespace Benchmarks;

/// <summary>Child processes of this benchmark program, started the way this process was: "dotnet
/// Benchmarks.dll" or the apphost.</summary>
internal static class SelfProcess
{
    /// <summary>A start of this program with the arguments, its output and errors redirected.</summary>
    public static ProcessStartInfo StartInfo(params string[] arguments)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            info.ArgumentList.Add(typeof(SelfProcess).Assembly.Location);
        }

        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        return info;
    }
}
