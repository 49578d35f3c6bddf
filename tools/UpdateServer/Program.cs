namespace UpdateServer;

/// <summary>
/// The local update server and its patch maker.
/// <code>
/// UpdateServer serve --root DIR [--port N] [--fault NAME[:ARG]]... [--control] [--exit-on-stdin-close]
/// UpdateServer make-key --out DIR
/// UpdateServer make-patch --old DIR --new DIR --root DIR --from VERSION --to VERSION [--client VERSION] [--key PRIVATE.pem] [--as-is]
/// </code>
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        try
        {
            var options = CommandLine.Parse(args);
            switch (options.Command)
            {
                case "serve":
                    await ServerHost.RunAsync(options).ConfigureAwait(false);
                    return 0;
                case "make-key":
                    PatchKeys.MakeKey(options);
                    return 0;
                case "make-patch":
                    PatchMaker.Make(options);
                    return 0;
                default:
                    Console.Error.WriteLine(CommandLine.Usage);
                    return 2;
            }
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Security.Cryptography.CryptographicException)
        {
            Console.Error.WriteLine("UpdateServer: " + e.Message);
            return 1;
        }
    }
}
