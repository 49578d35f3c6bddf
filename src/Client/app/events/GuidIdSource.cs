using Client.Foundation;

namespace Client.App;

/// <summary>
/// Ids unique within the run, for records that ask for an int or a 64-bit id. Both come from the process-wide counter,
/// so two records never share one (a GUID's first hexadecimal digits would allow only a few thousand values).
/// </summary>
public static class GuidIdSource
{
    public static int NewUniqueId() => CommonUtil.NewUniqueId();

    public static long NewUniqueLongId() => CommonUtil.NewUniqueId();
}
