/*
 * Keeps a record of host events so that a test can check afterwards what was sent. The Dispatch
 * overloads and OnNetMessage append their arguments as one array to a single shared list, in call
 * order. Of then picks out the entries that carry a given id.
 */
using Client.Foundation;
using Client.Script;

namespace Client.Tests.World;

/// <summary>Every host event, as its values.</summary>
internal sealed class RecordingSink : IScriptEventSink
{
    public List<object?[]> All { get; } = [];

    /// <summary>
    /// The id must be a boxed int in slot 0, so net messages, which hold their event name there,
    /// never match. The query is lazy: enumerating it again also sees events added since.
    /// </summary>
    public IEnumerable<object?[]> Of(int id) => All.Where(e => e.Length > 0 && e[0] is int n && n == id);

    public void Dispatch(object? a1) => All.Add([a1]);

    public void Dispatch(object? a1, object? a2) => All.Add([a1, a2]);

    public void Dispatch(object? a1, object? a2, object? a3) => All.Add([a1, a2, a3]);

    public void Dispatch(object? a1, object? a2, object? a3, object? a4) => All.Add([a1, a2, a3, a4]);

    public void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5) => All.Add([a1, a2, a3, a4, a5]);

    public void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6) => All.Add([a1, a2, a3, a4, a5, a6]);

    public void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7) =>
        All.Add([a1, a2, a3, a4, a5, a6, a7]);

    public void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7, object? a8) =>
        All.Add([a1, a2, a3, a4, a5, a6, a7, a8]);

    public void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7, object? a8, object? a9) =>
        All.Add([a1, a2, a3, a4, a5, a6, a7, a8, a9]);

    public void OnNetMessage(string eventName, short code, ByteBuffer buffer) => All.Add([eventName, code, buffer]);
}
