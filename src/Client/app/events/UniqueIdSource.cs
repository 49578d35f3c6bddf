using Client.Foundation;

namespace Client.App;

/// <summary>Ids unique within the run (the process-wide counter: always positive, never 0, never repeated early).</summary>
public static class UniqueIdSource
{
    public static int NewUniqueId() => CommonUtil.NewUniqueId();
}
