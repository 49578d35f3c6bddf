namespace Client.Foundation;

/// <summary>Where start-up progress is reported: a stage (0 to 4), its fraction and a text to show.</summary>
public interface IReportSink
{
    /// <summary>Reports the progress of one stage.</summary>
    void Report(int stage, float value, string text);
}
