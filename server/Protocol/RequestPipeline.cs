using System.Data.Common;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;
using TessaroServer.Data;
using TessaroServer.Hosting;

namespace TessaroServer.Protocol;

/// <summary>
/// The checks every request passes before its script: body size, maintenance, table prefix and script, version.
/// Refusals are answered as "error:NNN" with HTTP 200; a body that stalls or is cut off is HTTP 400, a fault inside
/// the server HTTP 500.
/// </summary>
public sealed class RequestPipeline
{
    private const string FormContentType = "application/x-www-form-urlencoded";

    private readonly ScriptRegistry _scripts;
    private readonly Database _database;
    private readonly ServerOptions _options;
    private readonly TimeProvider _clock;
    private readonly ILogger _logger;
    private readonly LoginThrottle _logins;

    public RequestPipeline(ScriptRegistry scripts, Database database, ServerOptions options, TimeProvider clock, ILogger logger)
    {
        _logins = new LoginThrottle(options.LoginFailureLimitPerPlayer, options.LoginFailureLimitPerAddress,
            TimeSpan.FromSeconds(options.LoginFailureWindowSeconds), clock, logger);
        _scripts = scripts;
        _database = database;
        _options = options;
        _clock = clock;
        _logger = logger;
    }

    public async Task HandleAsync(HttpContext http, string prefixAndScript)
    {
        string reply;
        try
        {
            reply = await AnswerAsync(http, prefixAndScript);
        }
        catch (ScriptError error)
        {
            reply = error.Reply;
        }
        catch (DbException e)
        {
            reply = DatabaseFailureReply(e);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (BadHttpRequestException e)
        {
            // A body that stalls or ends before its length is the client's or the network's fault, met every day on
            // an open port: one line, no stack.
            _logger.LogWarning("bad request from {Address}: {Message}", http.Connection.RemoteIpAddress, e.Message);
            if (!http.Response.HasStarted)
            {
                http.Response.StatusCode = StatusCodes.Status400BadRequest;
            }
            return;
        }
        catch (Exception e)
        {
            _logger.LogError(e, "request failed");
            http.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }
        http.Response.ContentType = "text/plain; charset=utf-8";
        await http.Response.WriteAsync(reply, Encoding.UTF8);
    }

    // A unique key the request would repeat is a duplicate whichever statement met it (two servers may race to
    // insert the same row); a lock not had in time is a failure the client may retry; anything else is logged in full.
    private string DatabaseFailureReply(DbException e)
    {
        switch (_database.Classify(e))
        {
            case StoreFault.Duplicate:
                return new ScriptError(ScriptError.Duplication, "duplicate key").Reply;
            case StoreFault.LockTimeout:
                _logger.LogWarning("database lock not had in time: {Message}", e.Message);
                return new ScriptError(ScriptError.DatabaseError, "lock timeout").Reply;
            default:
                _logger.LogError("database failure: {Message}", e.Message);
                return new ScriptError(ScriptError.DatabaseError, "database failure").Reply;
        }
    }

    private async Task<string> AnswerAsync(HttpContext http, string prefixAndScript)
    {
        var body = await ReadBodyAsync(http.Request);
        if (_options.Maintenance)
        {
            throw new ScriptError(ScriptError.Maintenance, "maintenance");
        }
        var form = new FormFields(QueryHelpers.ParseQuery(body));
        var (tables, script) = Resolve(prefixAndScript);
        if (!form.Has("table_prefix") || form.Text("table_prefix") != tables.Prefix)
        {
            throw new ScriptError(ScriptError.Forbidden, "table prefix differs from the address");
        }
        if (!form.Has("version") || form.Text("version") != "1")
        {
            throw new ScriptError(ScriptError.ClientVersion, "unsupported client version");
        }
        return await script(new ScriptContext(form, tables, _database, _options, _clock, http.RequestAborted)
        {
            ClientAddress = Protocol.ClientAddress.Of(http),
            Logins = _logins,
        });
    }

    // The prefix is one of the fixed table sets and the rest a registered script; anything else is forbidden.
    private (TableSet Tables, ScriptHandler Script) Resolve(string prefixAndScript)
    {
        foreach (var tables in TableSet.ByPrefix.Values)
        {
            if (prefixAndScript.StartsWith(tables.Prefix, StringComparison.Ordinal)
                && _scripts.TryGet(prefixAndScript[tables.Prefix.Length..], out var script))
            {
                return (tables, script);
            }
        }
        throw new ScriptError(ScriptError.Forbidden, "unknown table prefix or script");
    }

    private async Task<string> ReadBodyAsync(HttpRequest request)
    {
        // The body is read as the form's encoding whatever the header says; a request that names another is refused
        // rather than misread.
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals(FormContentType, StringComparison.OrdinalIgnoreCase)
            || (type.Charset.HasValue && !type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase)))
        {
            throw new ScriptError(ScriptError.DataNotFound, "the body is not an application/x-www-form-urlencoded form");
        }
        if (request.ContentLength > _options.MaxBodyBytes)
        {
            throw new ScriptError(ScriptError.BodyTooLarge, "body too large");
        }
        var buffer = new byte[_options.MaxBodyBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = await request.Body.ReadAsync(buffer.AsMemory(length), request.HttpContext.RequestAborted)) > 0)
        {
            length += read;
        }
        if (length > _options.MaxBodyBytes)
        {
            throw new ScriptError(ScriptError.BodyTooLarge, "body too large");
        }
        try
        {
            return new UTF8Encoding(false, true).GetString(buffer, 0, length);
        }
        catch (DecoderFallbackException)
        {
            throw new ScriptError(ScriptError.DataNotFound, "body is not UTF-8");
        }
    }
}
