namespace TessaroCore.Ports;

/// <summary>The factory hook through which every service obtains its own storage adapter.</summary>
public static class UserDataAdapterProvider
{
    private static Func<IUserDataAdapter>? s_factory;

    /// <summary>Registers the factory; called once, early in start-up.</summary>
    /// <exception cref="NullReferenceException">The factory is null.</exception>
    public static void Initialize(Func<IUserDataAdapter> userDataAdapterCreateMethod)
    {
        s_factory = userDataAdapterCreateMethod ?? throw new NullReferenceException("userDataAdapterCreateMethod is null");
    }

    /// <summary>A new adapter from the registered factory.</summary>
    /// <exception cref="NullReferenceException">No factory is registered, or it returned none.</exception>
    public static IUserDataAdapter GetUserDataAdapter()
    {
        var factory = s_factory ?? throw new NullReferenceException("UserDataAdapterProvider is not initialized");
        return factory() ?? throw new NullReferenceException("userDataAdapterCreateMethod returned null");
    }

    internal static void ResetForTests() => s_factory = null;
}
