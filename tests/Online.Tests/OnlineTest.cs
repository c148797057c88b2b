using Tessaro.Tests.Shared.Core;
using TessaroCore.Ports;
using TessaroOnline.Challenges;
using TessaroOnline.Db;
using TessaroOnline.Login;

namespace TessaroOnline.Tests;

/// <summary>Base of the online tests: the core services' fakes, and the online services reset around each test.</summary>
public abstract class OnlineTest : CoreServicesTest
{
    protected OnlineTest()
    {
        ResetOnline();
        UserDataAdapterProvider.Initialize(() => NewAdapter());
    }

    public override void Dispose()
    {
        ChallengeManager.LastSend.Wait(TimeSpan.FromSeconds(30));
        ResetOnline();
        base.Dispose();
    }

    /// <summary>Installs the client the services take from the provider, then the challenge services over it.</summary>
    protected void InitializeServices(IOnlineDb db, params TessaroCore.Challenges.ChallengeType[] types)
    {
        OnlineDbProvider.Initialize(() => db);
        ChallengeManager.Initialize(null, null);
        TodaysChallengeManager.Initialize(types.Length == 0
            ? [TessaroCore.Challenges.ChallengeType.Today, TessaroCore.Challenges.ChallengeType.TodayPortrait]
            : types);
    }

    /// <summary>The analytics events of one name, in order.</summary>
    protected List<IDictionary<string, object?>?> EventsNamed(string name) =>
        Analyzer.Events.Where(e => e.Name == name).Select(e => e.Parameters).ToList();

    private static void ResetOnline()
    {
        TodaysChallengeManager.ResetForTests();
        ChallengeManager.ResetForTests();
        NetworkLogin.ResetForTests();
        OnlineDbProvider.ResetForTests();
        ChallengeStatusExtention.ResetForTests();
        OnlineDb.EndpointSource = null;
        OnlineDb.RequestTimeout = TimeSpan.FromSeconds(30);
    }
}
