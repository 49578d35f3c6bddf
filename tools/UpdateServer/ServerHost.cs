using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace UpdateServer;

/// <summary>
/// The HTTP side: Kestrel on 127.0.0.1 only. "/version" answers the version reply (any method), "/patches/list.json"
/// the update list, every other path the file of that name under the folder, streamed by the framework with its range
/// handling (one range: 206; past the end: 416; several ranges: the whole file, 200); a path or link that leaves the
/// folder is not found. Only when started with "--control": "/_control/fault?name=..&amp;arg=..&amp;path=..&amp;count=.."
/// adds a fault, "/_control/reset" clears them and the request log, "/_control/requests" gives the log ("METHOD PATH
/// RANGE" a line).
/// </summary>
public static class ServerHost
{
    public static async Task RunAsync(CommandLine options)
    {
        var content = new UpdateContent(options.Require("root"));
        int port = options.Values.TryGetValue("port", out string? p) ? int.Parse(p, CultureInfo.InvariantCulture) : 0;
        var faults = new FaultSet();
        foreach (string spec in options.Faults)
            faults.Add(Fault.Parse(spec));

        WebApplication app = Build(content, faults, port, options.Flags.Contains("control"));
        await app.StartAsync().ConfigureAwait(false);
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Console.WriteLine("UpdateServer listening on " + address.TrimEnd('/') + "/ serving " + content.Root);
        Console.Out.Flush();
        if (options.ExitOnStdinClose)
        {
            _ = Task.Run(() =>
            {
                while (Console.In.ReadLine() != null)
                {
                }
                app.Lifetime.StopApplication();
            });
        }
        await app.WaitForShutdownAsync().ConfigureAwait(false);
    }

    public static WebApplication Build(UpdateContent content, FaultSet faults, int port, bool control)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, port));
        WebApplication app = builder.Build();
        var log = new List<string>();
        app.Run(context => Handle(context, content, faults, log, control));
        return app;
    }

    /// <summary>The faults that change a file's body or its range handling; without one the framework serves it.</summary>
    private static readonly string[] s_bodyFaults = ["zip-slip", "truncate", "drop", "slow", "no-length", "ignore-range", "no-ranges"];

    private static async Task Handle(HttpContext context, UpdateContent content, FaultSet faults, List<string> log, bool control)
    {
        HttpRequest request = context.Request;
        string path = request.Path.Value ?? "/";
        if (path.StartsWith("/_control/", StringComparison.Ordinal))
        {
            if (control)
                await Control(context, path, faults, log).ConfigureAwait(false);
            else
                context.Response.StatusCode = 404;
            return;
        }
        lock (log)
            log.Add(request.Method + " " + path + " " + request.Headers.Range);
        // A patch's signature file sees only the signature faults: the others are aimed at the patch beside it.
        bool signature = path.EndsWith(Client.Update.PatchTrust.SignatureSuffix, StringComparison.Ordinal);
        if (signature)
        {
            await ServeSignature(context, path, content, faults).ConfigureAwait(false);
            return;
        }
        if (faults.Take("stall", path) is Fault stall)
            await Task.Delay(TimeSpan.FromMilliseconds(stall.Arg), context.RequestAborted).ConfigureAwait(false);
        if (faults.Take("status", path) is Fault status)
        {
            context.Response.StatusCode = (int)status.Arg;
            await context.Response.WriteAsync("fault " + status.Arg).ConfigureAwait(false);
            return;
        }
        string baseUrl = request.Scheme + "://" + request.Host + "/";
        if (path == "/version")
        {
            await Text(context, content.VersionReply(baseUrl, faults.Take("no-info", path) != null)).ConfigureAwait(false);
            return;
        }
        if (path == "/" + UpdateContent.ListFile)
        {
            await Text(context, content.UpdateList(faults)).ConfigureAwait(false);
            return;
        }
        string? file = content.FileOf(path);
        if (file == null)
        {
            context.Response.StatusCode = 404;
            return;
        }
        if (!s_bodyFaults.Any(name => faults.Has(name, path)))
        {
            await Results.File(file, "application/octet-stream", enableRangeProcessing: true).ExecuteAsync(context).ConfigureAwait(false);
            return;
        }
        Stream body;
        long length;
        if (path.EndsWith(".zip", StringComparison.OrdinalIgnoreCase) && faults.Take("zip-slip", path) != null)
        {
            body = new MemoryStream(UpdateContent.ZipSlipArchive());
            length = body.Length;
        }
        else
        {
            body = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, true);
            length = body.Length;
            if (path.EndsWith(".zip", StringComparison.OrdinalIgnoreCase) && faults.Take("truncate", path) != null)
                length /= 2;
        }
        await using (body.ConfigureAwait(false))
            await Serve(context, body, length, faults, path).ConfigureAwait(false);
    }

    private static async Task ServeSignature(HttpContext context, string path, UpdateContent content, FaultSet faults)
    {
        string? text = SignatureFault(path, content, faults);
        string? file = content.FileOf(path);
        if (text is { Length: > 0 })
            await context.Response.WriteAsync(text).ConfigureAwait(false);
        else if (text == null && file != null)
            await Results.File(file, "text/plain").ExecuteAsync(context).ConfigureAwait(false);
        else
            context.Response.StatusCode = 404;
    }

    /// <summary>
    /// The signature a signature fault serves in place of the true one: "" for none (unsigned), one over the right
    /// step by a key no client trusts (unknown-key), the signature file of another patch (other-signature); null
    /// when no such fault applies.
    /// </summary>
    private static string? SignatureFault(string path, UpdateContent content, FaultSet faults)
    {
        if (faults.Take("unsigned", path) != null)
            return "";
        if (faults.Take("unknown-key", path) != null)
            return content.SignatureByUnknownKey(path) ?? "";
        if (faults.Take("other-signature", path) != null)
            return content.OtherSignature(path) ?? "";
        return null;
    }

    /// <summary>
    /// A file's body by hand, for the faults that change it: one "bytes=" range as HTTP reads it (first-last,
    /// first-, -suffix; a last past the end means to the end; a first past the end is 416); several ranges or a
    /// range that does not parse are ignored and the whole body goes out with 200.
    /// </summary>
    private static async Task Serve(HttpContext context, Stream body, long length, FaultSet faults, string path)
    {
        HttpResponse response = context.Response;
        long from = 0;
        long to = length - 1;
        response.Headers.AcceptRanges = faults.Take("no-ranges", path) != null ? "none" : "bytes";
        string range = context.Request.Headers.Range.ToString();
        if (faults.Take("ignore-range", path) == null && ByteRange.TryParse(range, length, out long first, out long last) is bool satisfiable)
        {
            if (!satisfiable)
            {
                response.StatusCode = 416;
                response.Headers.ContentRange = "bytes */" + length;
                return;
            }
            (from, to) = (first, last);
            response.StatusCode = 206;
            response.Headers.ContentRange = "bytes " + from + "-" + to + "/" + length;
        }
        response.ContentType = "application/octet-stream";
        // Without a length the body goes out in chunks, as a streaming server sends it.
        if (faults.Take("no-length", path) == null)
            response.ContentLength = to - from + 1;
        long stop = to + 1;
        Fault? drop = faults.Take("drop", path);
        if (drop != null && drop.Arg < stop)
            stop = Math.Max(from, drop.Arg);
        int piece = faults.Take("slow", path) is Fault slow && slow.Arg > 0 ? (int)Math.Min(slow.Arg, 1 << 20) : 0;
        body.Seek(from, SeekOrigin.Begin);
        byte[] buffer = new byte[piece > 0 ? piece : 1 << 16];
        for (long at = from; at < stop;)
        {
            int read = await body.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, stop - at)), context.RequestAborted).ConfigureAwait(false);
            if (read == 0)
                break;
            await response.Body.WriteAsync(buffer.AsMemory(0, read), context.RequestAborted).ConfigureAwait(false);
            at += read;
            if (piece > 0)
            {
                // A slow line: the bytes go out a piece every 10 ms.
                await response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
                await Task.Delay(10, context.RequestAborted).ConfigureAwait(false);
            }
        }
        if (stop <= to)
        {
            // Let the bytes written reach the socket before the connection is cut: an abort drops output not yet sent.
            await response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            await Task.Delay(50).ConfigureAwait(false);
            context.Abort();
        }
    }

    private static async Task Text(HttpContext context, string text)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(text, Encoding.UTF8).ConfigureAwait(false);
    }

    private static async Task Control(HttpContext context, string path, FaultSet faults, List<string> log)
    {
        IQueryCollection query = context.Request.Query;
        switch (path)
        {
            case "/_control/fault":
                string spec = query["name"].ToString() + (query.ContainsKey("arg") ? ":" + query["arg"] : "");
                try
                {
                    int count = query.ContainsKey("count") ? int.Parse(query["count"].ToString(), CultureInfo.InvariantCulture) : -1;
                    faults.Add(Fault.Parse(spec, query["path"].ToString(), count));
                }
                catch (Exception e) when (e is CommandLineException or FormatException)
                {
                    context.Response.StatusCode = 400;
                    await context.Response.WriteAsync(e.Message).ConfigureAwait(false);
                    return;
                }
                break;
            case "/_control/reset":
                faults.Clear();
                lock (log)
                    log.Clear();
                break;
            case "/_control/requests":
                string lines;
                lock (log)
                    lines = string.Join("\n", log);
                await context.Response.WriteAsync(lines).ConfigureAwait(false);
                return;
            default:
                context.Response.StatusCode = 404;
                return;
        }
        await context.Response.WriteAsync("ok").ConfigureAwait(false);
    }
}
