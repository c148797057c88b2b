using TessaroServer.Protocol;

namespace TessaroServer.Scripts;

/// <summary>The one place where the server's scripts are registered.</summary>
public static class ScriptCatalog
{
    public static ScriptRegistry CreateRegistry()
    {
        var scripts = new ScriptRegistry();
        PlayerScripts.Register(scripts);
        ChallengeScripts.Register(scripts);
        ResultScripts.Register(scripts);
        StatisticsScripts.Register(scripts);
        return scripts;
    }
}
