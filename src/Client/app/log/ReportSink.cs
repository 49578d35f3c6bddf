using Client.Foundation;

namespace Client.App;

/// <summary>The holder of the one start-up progress sink (the first one installed wins) and the stage numbers.</summary>
public static class ReportSink
{
    /// <summary>Reported by the first-run extraction.</summary>
    public const int StageExtract = 0;

    /// <summary>Reported by the bundle manifest.</summary>
    public const int StageManifest = 1;

    /// <summary>Reported by the configuration tables.</summary>
    public const int StageConfig = 2;

    public const int Stage3 = 3;
    public const int Stage4 = 4;

    private static IReportSink? s_sink;

    internal static IReportSink? Sink => s_sink;

    /// <summary>Installs the sink only when none is installed yet.</summary>
    public static void Set(IReportSink? sink) => s_sink ??= sink;

    public static void Report(int stage, float value, string text) => s_sink?.Report(stage, value, text);

    internal static void ResetForTests() => s_sink = null;
}
