namespace Client.Update;

/// <summary>The one stage-progress sink of the loading view, created on first use.</summary>
public static class LoadingStageProgress
{
    private static LoadingReportSink? s_sink;

    /// <summary>The sink that the game's main component installs as the start-up's report sink.</summary>
    public static LoadingReportSink ReportSink => s_sink ??= new LoadingReportSink();

    /// <summary>Reports a stage's fraction with the tip text.</summary>
    public static void Report(int stage, float fraction, string text) => ReportSink.Report(stage, fraction, text);

    internal static void ResetForTests() => s_sink = null;
}
