/*
 * Checks the templates in which %%n stands for argument n, the localized lookup that fills them,
 * and two static entry points that refuse use before they are set up. ResourceExtensions is
 * already initialized when a test starts, while UserDataAdapterProvider has no factory yet, and
 * the tests build on both starting states.
 */
using Tessaro.Tests.Shared.Core.Fakes;
using TessaroCore.Ports;

namespace TessaroCore.Tests.Ports;

public sealed class ResourceExtensionsTests : CoreServicesTest
{
    /// <summary>
    /// A placeholder may repeat or come out of order, and one without a matching argument stays in
    /// the text as it is.
    /// </summary>
    [Theory]
    [InlineData("%%1 before %%0", new object[] { "a", "b" }, "b before a")]
    [InlineData("%%0 and %%0", new object[] { 7 }, "7 and 7")]
    [InlineData("%%0 %%1", new object[0], "%%0 %%1")]
    [InlineData("%%0 %%1", new object[] { "only" }, "only %%1")]
    public void PlaceholdersTakeTheirArgumentsInAnyOrder(string template, object[] values, string expected) =>
        Assert.Equal(expected, ResourceExtensions.ReplaceTemplate(template, values));

    [Fact]
    public void ArgumentsTakeTheirInvariantTextForm()
    {
        using var _ = new CultureScope("fi-FI");
        Assert.Equal("1.5 Easy 1000000", ResourceExtensions.ReplaceTemplate("%%0 %%1 %%2", 1.5, TessaroCore.Data.Difficulty.Easy, 1_000_000));
    }

    [Fact]
    public void LookupFillsTheLocalizedText()
    {
        Localization.Texts["Greeting"] = "Hi %%0";
        Assert.Equal("Hi you", "Greeting".GetLocalized("you"));
        // A missing text gives null, not the key and not an empty string.
        Localization.Missing.Add("Nothing");
        Assert.Null("Nothing".GetLocalized());
        Assert.Null(ResourceExtensions.ReplaceTemplate(null));
        Assert.True(ResourceExtensions.IsInitialized);
    }

    [Fact]
    public void UseBeforeInitializeIsAProgrammingError()
    {
        // Undoes the setup the test started with; without this the lookup below would not throw.
        ResourceExtensions.ResetForTests();
        var error = Assert.Throws<InvalidProgramException>(() => "Any".GetLocalized());
        Assert.Equal("ResourceExtensions is not initialized", error.Message);
        Assert.Throws<ArgumentException>(() => ResourceExtensions.Initialize(null!));
    }

    [Fact]
    public void AdapterProviderNeedsAFactoryThatMakesOne()
    {
        // Must come before any Initialize call, since the factory is kept in static state.
        Assert.Throws<NullReferenceException>(() => UserDataAdapterProvider.GetUserDataAdapter());
        Assert.Throws<NullReferenceException>(() => UserDataAdapterProvider.Initialize(null!));
        // Initialize accepts this factory because it does not run it; the null result shows up
        // when an adapter is requested.
        UserDataAdapterProvider.Initialize(() => null!);
        Assert.Throws<NullReferenceException>(() => UserDataAdapterProvider.GetUserDataAdapter());
        UserDataAdapterProvider.Initialize(() => NewAdapter());
        // Two requests give two adapters, so the factory runs per call and nothing is cached.
        Assert.NotSame(UserDataAdapterProvider.GetUserDataAdapter(), UserDataAdapterProvider.GetUserDataAdapter());
    }
}
