namespace OrvUI;

/// <summary>Removal from a list's update event of every handler a given component added, however often.</summary>
internal static class ListSubscriptions
{
    public static ItemUpdateHandler? RemoveAll(ItemUpdateHandler? handlers, object owner)
    {
        if (handlers is null)
            return null;
        ItemUpdateHandler? kept = null;
        foreach (Delegate d in handlers.GetInvocationList())
        {
            if (!ReferenceEquals(d.Target, owner))
                kept += (ItemUpdateHandler)d;
        }
        return kept;
    }
}
