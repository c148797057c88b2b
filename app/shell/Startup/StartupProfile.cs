using System.Runtime;
using Engine.Platform;
using Engine.Storage;

namespace TessaroApp.Shell.Startup;

/// <summary>
/// The runtime's record of the methods a start compiles. The first start writes it when the process ends; every
/// later start reads it and compiles those methods ahead on another core, mostly while the main thread waits for
/// the window to open, so the title's first frame does not wait for the compiler. The record is a cache: a
/// missing, stale or damaged one only makes that start as slow as a first one.
/// </summary>
public static class StartupProfile
{
    /// <summary>The record's file name in its folder.</summary>
    public const string FileName = "startup.jitprofile";

    /// <summary>The folder of the record: the user's cache folder of the application.</summary>
    public static string DefaultFolder => DataFolder.GetCache(TessaroApplication.CompanyName, TessaroApplication.ProductName);

    /// <summary>
    /// Starts the compiling ahead from the record in <paramref name="folder"/> (made when missing) and the
    /// recording of this start's methods. False when the folder cannot be made: the start then goes on without.
    /// </summary>
    public static bool Begin(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        try
        {
            UserFolder.Create(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        return true;
    }
}
