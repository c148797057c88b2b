namespace TessaroOnline.Db;

/// <summary>The factory hook through which the online services obtain database clients.</summary>
public static class OnlineDbProvider
{
    private static Func<IOnlineDb>? s_factory;

    /// <summary>Registers the factory; called once by start-up.</summary>
    /// <exception cref="NullReferenceException">The factory is null.</exception>
    public static void Initialize(Func<IOnlineDb> factory)
    {
        s_factory = factory ?? throw new NullReferenceException("factory is null");
    }

    /// <summary>A new client from the registered factory.</summary>
    /// <exception cref="NullReferenceException">No factory is registered, or it returned none.</exception>
    public static IOnlineDb GetOnlineDb()
    {
        var factory = s_factory ?? throw new NullReferenceException("OnlineDbProvider is not initialized");
        return factory() ?? throw new NullReferenceException("factory returned null");
    }

    internal static void ResetForTests() => s_factory = null;
}
