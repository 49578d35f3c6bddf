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
/// the update list, every other path the file of that name under the folder, with "Range" honoured (206, or 416 past
/// the end). "/_control/fault?name=..&amp;arg=..&amp;path=..&amp;count=.." adds a fault, "/_control/reset" clears them
/// and the request log, "/_control/requests" gives the log ("METHOD PATH RANGE" a line).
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

        WebApplication app = Build(content, faults, port);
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

    public static WebApplication Build(UpdateContent content, FaultSet faults, int port)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, port));
        WebApplication app = builder.Build();
        var log = new List<string>();
        app.Run(context => Handle(context, content, faults, log));
        return app;
    }

    private static async Task Handle(HttpContext context, UpdateContent content, FaultSet faults, List<string> log)
    {
        HttpRequest request = context.Request;
        string path = request.Path.Value ?? "/";
        if (path.StartsWith("/_control/", StringComparison.Ordinal))
        {
            await Control(context, path, faults, log).ConfigureAwait(false);
            return;
        }
        lock (log)
            log.Add(request.Method + " " + path + " " + request.Headers.Range);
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
        byte[] bytes = await File.ReadAllBytesAsync(file, context.RequestAborted).ConfigureAwait(false);
        if (path.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
        {
            if (faults.Take("zip-slip", path) != null)
                bytes = UpdateContent.ZipSlipArchive();
            else if (faults.Take("truncate", path) != null)
                bytes = bytes[..(bytes.Length / 2)];
        }
        await Serve(context, bytes, faults, path).ConfigureAwait(false);
    }

    private static async Task Serve(HttpContext context, byte[] bytes, FaultSet faults, string path)
    {
        HttpResponse response = context.Response;
        long from = 0;
        long to = bytes.Length - 1;
        if (faults.Take("no-ranges", path) != null)
            response.Headers.AcceptRanges = "none";
        else
            response.Headers.AcceptRanges = "bytes";
        string range = context.Request.Headers.Range.ToString();
        if (range.StartsWith("bytes=", StringComparison.Ordinal) && faults.Take("ignore-range", path) == null)
        {
            string[] ends = range["bytes=".Length..].Split('-', 2);
            if (ends.Length != 2 || !long.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out from))
            {
                response.StatusCode = 416;
                return;
            }
            if (ends[1].Length > 0 && long.TryParse(ends[1], NumberStyles.None, CultureInfo.InvariantCulture, out long end))
                to = Math.Min(end, to);
            if (from >= bytes.Length || from > to)
            {
                response.StatusCode = 416;
                response.Headers.ContentRange = "bytes */" + bytes.Length;
                return;
            }
            response.StatusCode = 206;
            response.Headers.ContentRange = "bytes " + from + "-" + to + "/" + bytes.Length;
        }
        response.ContentType = "application/octet-stream";
        // Without a length the body goes out in chunks, as a streaming server sends it.
        if (faults.Take("no-length", path) == null)
            response.ContentLength = to - from + 1;
        long stop = to + 1;
        Fault? drop = faults.Take("drop", path);
        if (drop != null && drop.Arg < stop)
            stop = Math.Max(from, drop.Arg);
        if (faults.Take("slow", path) is Fault slow && slow.Arg > 0)
        {
            // A slow line: the bytes go out a piece every 10 ms.
            for (long at = from; at < stop; at += slow.Arg)
            {
                await response.Body.WriteAsync(bytes.AsMemory((int)at, (int)Math.Min(slow.Arg, stop - at)), context.RequestAborted).ConfigureAwait(false);
                await response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
                await Task.Delay(10, context.RequestAborted).ConfigureAwait(false);
            }
        }
        else
        {
            await response.Body.WriteAsync(bytes.AsMemory((int)from, (int)(stop - from)), context.RequestAborted).ConfigureAwait(false);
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
