using System.Globalization;
using Client.Foundation;
using Engine;

namespace Client.Update;

/// <summary>
/// Turns a start-up stage and its fraction into the loading bar's overall value: each of the five stages has an equal
/// share, so stage s begins at 0.2 × s. A report of an earlier stage moves the bar back.
/// </summary>
public sealed class LoadingReportSink : IReportSink
{
    /// <summary>The share of the bar of each stage, in stage order.</summary>
    public static readonly float[] StageWeights = [0.2f, 0.2f, 0.2f, 0.2f, 0.2f];

    /// <summary>The overall value last shown.</summary>
    public float CurrentProgress;

    /// <summary>Where the last reported stage's share begins.</summary>
    public float StageBase;

    /// <summary>Shows the overall value of the stage's fraction, with the text as the tip; a stage outside 0 to 4 is logged and ignored.</summary>
    public void Report(int stage, float fraction, string text)
    {
        if (stage < 0 || stage >= StageWeights.Length)
        {
            EngineLog.LogError(string.Format(CultureInfo.InvariantCulture, "Loading progress of an unknown stage {0} is ignored.", stage));
            return;
        }
        float stageBase = 0f;
        for (int s = 0; s < stage; s++)
            stageBase += StageWeights[s];
        StageBase = stageBase;
        CurrentProgress = stageBase + StageWeights[stage] * fraction;
        LoadingExtend.RefreshLoading(CurrentProgress, text);
    }
}
