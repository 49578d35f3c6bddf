/*
 * Turns the argument array into a command name, valued options, flags and fault texts for the
 * serve, make-key and make-patch code. Parse makes one pass from left to right and checks only the
 * shape: Program judges the command name, and a missing option shows when a command calls Require.
 * Both throw CommandLineException, which Program answers with the message, the usage text and exit
 * code 2.
 */
namespace UpdateServer;

/// <summary>A command-line mistake.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>The command and its options.</summary>
public sealed class CommandLine
{
    public const string Usage =
        "usage: UpdateServer serve --root DIR [--port N] [--fault NAME[:ARG]]... [--control] [--exit-on-stdin-close]\n" +
        "       UpdateServer make-key --out DIR\n" +
        "       UpdateServer make-patch --old DIR --new DIR --root DIR --from VERSION --to VERSION [--client VERSION] [--key PRIVATE.pem] [--as-is]\n" +
        "faults: drop:BYTE slow:BYTES_PER_10MS status:CODE stall:MS truncate zip-slip wrong-digest wrong-size cycle no-info ignore-range\n" +
        "        no-ranges no-length unsigned unknown-key other-signature replay\n" +
        "--control turns on the fault controls under /_control/ (off by default: anyone who reaches the port could drive them)";

    public string Command { get; private init; } = "";

    /// <summary>
    /// Keyed without the leading dashes; a repeated option keeps its last value.
    /// </summary>
    public Dictionary<string, string> Values { get; } = [];

    /// <summary>
    /// Apart from Values because --fault may repeat; ServerHost.RunAsync parses the texts later.
    /// </summary>
    public List<string> Faults { get; } = [];

    public bool ExitOnStdinClose => Flags.Contains("exit-on-stdin-close");

    /// <summary>The options without a value: "--control", "--as-is", "--exit-on-stdin-close".</summary>
    public HashSet<string> Flags { get; } = [];

    /// <summary>
    /// A flag not listed here would take the next argument as its value in Parse.
    /// </summary>
    private static readonly string[] s_flags = ["exit-on-stdin-close", "control", "as-is"];

    public string Require(string name) =>
        Values.TryGetValue(name, out string? value) ? value : throw new CommandLineException("missing --" + name);

    public static CommandLine Parse(string[] args)
    {
        if (args.Length == 0)
            throw new CommandLineException("no command");
        var line = new CommandLine { Command = args[0] };
        for (int i = 1; i < args.Length; i++)
        {
            string arg = args[i];
            // Tested before the check for a following value, so a flag may come last.
            if (arg.StartsWith("--", StringComparison.Ordinal) && s_flags.Contains(arg[2..]))
            {
                line.Flags.Add(arg[2..]);
                continue;
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
                throw new CommandLineException("unexpected argument " + arg);
            string name = arg[2..];
            // Moves i past the value: with "--port 80" at 1 and 2, the loop resumes at 3.
            string value = args[++i];
            if (name == "fault")
                line.Faults.Add(value);
            else
                line.Values[name] = value;
        }
        return line;
    }
}
