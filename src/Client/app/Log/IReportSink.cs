namespace Client.App;

/// <summary>Receives the start-up progress reports: a stage, a value and a text.</summary>
public interface IReportSink
{
    void report(int stage, float value, string text);
}
