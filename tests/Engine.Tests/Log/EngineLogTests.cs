/*
 * Pins down how the static EngineLog delivers a message to its Sink and to the MessageReceived
 * handlers. The constructor resets the log and installs a sink that records into sunk; tests then
 * add handlers, log, and compare what both sides got. They cover type codes, formatting, stack
 * text, failures in a sink or handler, logging from inside a handler or from many threads, and the
 * holding back of repeated errors. Because the log is process-wide, Dispose resets it again, and
 * the "Engine" collection keeps these tests from running alongside others in it.
 */
namespace Engine.Tests.Log;

[Collection("Engine")]
public sealed class EngineLogTests : IDisposable
{
    /// <summary>
    /// Filled by the sink under a lock on the list itself. The tests read it without the lock, once
    /// their logging calls have returned.
    /// </summary>
    private readonly List<(string Message, LogType Type)> sunk = new();

    public EngineLogTests()
    {
        // Comes before the sink is set, so handlers left over from earlier use are dropped before
        // this test logs anything.
        EngineLog.ResetForTests();
        EngineLog.Sink = (m, t) =>
        {
            // List.Add is not thread-safe, and the test with Parallel.For calls the sink from
            // several threads.
            lock (sunk)
                sunk.Add((m, t));
        };
    }

    public void Dispose() => EngineLog.ResetForTests();

    [Fact]
    public void HandlersReceiveEachMessageWithItsTypeCode()
    {
        var got = new List<(string, string, int)>();
        // The type is cast to int so that the test fixes the numbers themselves, not just the enum
        // names.
        EngineLog.MessageReceived += (m, s, t) => got.Add((m, s, (int)t));

        EngineLog.Log("plain");
        EngineLog.LogWarning("careful");
        EngineLog.LogError("broken");
        EngineLog.LogAssertion("asserted");
        EngineLog.LogException(new InvalidOperationException("bad state"));
        EngineLog.LogFormat("{0} + {1}", 1.5, 2);
        EngineLog.LogWarningFormat("w{0}", 1);
        EngineLog.LogErrorFormat("e{0}", 2);

        // The codes are error 0, assertion 1, warning 2, plain 3 and exception 4, so reordering
        // LogType breaks this test. An exception's message is its type name, a colon and its own
        // message.
        Assert.Equal(
            new[] { ("plain", 3), ("careful", 2), ("broken", 0), ("asserted", 1),
                ("InvalidOperationException: bad state", 4), ("1.5 + 2", 3), ("w1", 2), ("e2", 0) },
            got.Select(g => (g.Item1, g.Item3)).ToArray());
        Assert.Equal(8, sunk.Count);
        Assert.Equal(LogType.Exception, sunk[4].Type);
    }

    [Fact]
    public void FormatsAndValuesAreCultureInvariant()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // French writes a decimal comma, so "1,25" would appear if the log formatted with the
            // current culture.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
            EngineLog.LogFormat("{0}", 1.25);
            EngineLog.Log(2.5f);
            EngineLog.Log(new Vector2(1, 2));
            EngineLog.Log(null);
        }
        finally
        {
            // Restored in a finally block, so a failure above can't leave the French culture on
            // the thread.
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
        Assert.Equal(new[] { "1.25", "2.5", "(1.00, 2.00)", "Null" }, sunk.Select(s => s.Message).ToArray());
    }

    [Fact]
    public void ThrowingHandlerDoesNotStopOtherHandlersOrLaterMessages()
    {
        var got = new List<string>();
        // Subscribed first on purpose: a plain multicast call would stop at this throw and not
        // reach the second handler.
        EngineLog.MessageReceived += (m, s, t) => throw new InvalidOperationException("handler broke");
        EngineLog.MessageReceived += (m, s, t) => got.Add(m);

        EngineLog.Log("first");
        EngineLog.LogError("second");

        Assert.Equal(new[] { "first", "second" }, got);
        // The handler's exception is reported to the sink. The exact list above shows that this
        // report isn't sent to the handlers, where it would make the broken one throw again.
        Assert.Contains(sunk, s => s.Message.Contains("handler broke") && s.Type == LogType.Exception);
        Assert.Contains(sunk, s => s.Message == "second");
    }

    [Fact]
    public void ThrowingSinkDoesNotReachTheCaller()
    {
        var got = new List<string>();
        EngineLog.MessageReceived += (m, s, t) => got.Add(m);
        EngineLog.Sink = (m, t) => throw new IOException("disk full");
        EngineLog.Log("still delivered");
        // The handler still gets the message although the sink threw, and no exception comes out
        // of Log.
        Assert.Equal(new[] { "still delivered" }, got);
    }

    [Fact]
    public void StackTextIsTheCallersForMessagesAndTheExceptionsOwnForExceptions()
    {
        var stacks = new List<string>();
        EngineLog.MessageReceived += (m, s, t) => stacks.Add(s);

        EngineLog.LogWarning("here");
        try
        {
            // The exception has to be really thrown, since one that is only constructed has no
            // stack trace to log.
            ThrowSomething();
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }

        Assert.Contains(nameof(StackTextIsTheCallersForMessagesAndTheExceptionsOwnForExceptions), stacks[0]);
        // The text must start at the calling test class, so no frames of the logger itself may
        // come before it.
        Assert.StartsWith("Engine.Tests.Log.EngineLogTests:", stacks[0]);
        Assert.Contains(nameof(ThrowSomething), stacks[1]);
    }

    [Fact]
    public void MessagesLoggedInsideAHandlerGoToTheSinkWithoutRecursing()
    {
        int calls = 0;
        EngineLog.MessageReceived += (m, s, t) =>
        {
            calls++;
            // If handlers were called for this message as well, it would log again without end. It
            // goes to the sink only, so calls stays at 1.
            EngineLog.Log("from handler " + m);
        };
        EngineLog.Log("outer");
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "outer", "from handler outer" }, sunk.Select(s => s.Message).ToArray());
    }

    [Fact]
    public void LoggingFromManyThreadsLosesNothing()
    {
        int received = 0;
        EngineLog.MessageReceived += (m, s, t) => Interlocked.Increment(ref received);
        Parallel.For(0, 400, i => EngineLog.Log(i));
        Assert.Equal(400, received);
        Assert.Equal(400, sunk.Count);
        // Threads finish in no fixed order, so both sides are sorted as strings before they are
        // compared.
        Assert.Equal(Enumerable.Range(0, 400).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Order(),
            sunk.Select(s => s.Message).Order());
    }

    [Fact]
    public void ResetDropsHandlers()
    {
        int calls = 0;
        EngineLog.MessageReceived += (m, s, t) => calls++;
        EngineLog.ResetForTests();
        EngineLog.Sink = (m, t) => { };
        EngineLog.Log("x");
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Inlining could remove this method's own frame from the stack trace, and the stack text test
    /// looks for its name there.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ThrowSomething() => throw new FormatException("nope");

    [Fact]
    public void RepeatsOfOneErrorAreCountedAndWrittenOncePerInterval()
    {
        // A failing per-frame handler used to write its error every frame: 120 MB of log in 20 s.
        var clock = new ManualClock(100);
        // The log's repeat interval is measured on the loop's clock, so a manual clock lets the
        // test pass seconds without waiting.
        EngineLoop.Clock = clock;
        var handled = new List<string>();
        EngineLog.MessageReceived += (m, _, _) => handled.Add(m);
        // 500 turns of 0.01 s make 5 s, which stays within one interval: the expected list has no
        // summary line before "other failure".
        for (int i = 0; i < 500; i++)
        {
            EngineLog.LogError("tick failed");
            EngineLog.LogWarning("slow");
            clock.Advance(0.01);
        }
        EngineLog.LogError("other failure");
        // Moves past the interval, so the next "tick failed" is written again, preceded by the
        // count of those held back.
        clock.Advance(6);
        EngineLog.LogError("tick failed");
        EngineLog.Log("later");
        string[] errors = sunk.Where(s => s.Type == LogType.Error).Select(s => s.Message).ToArray();
        // The first RepeatBurst copies are written and the remaining 500 - RepeatBurst only
        // counted. A different error in between is written at once and doesn't end the count.
        Assert.Equal([.. Enumerable.Repeat("tick failed", EngineLog.RepeatBurst), "other failure",
            "tick failed (repeated " + (500 - EngineLog.RepeatBurst) + " more times)", "tick failed"], errors);
        Assert.Equal(500, sunk.Count(s => s.Type == LogType.Warning));
        // Handlers see exactly the sink's lines, so a held-back repeat reaches neither, and the
        // summary reaches both.
        Assert.Equal(sunk.Select(s => s.Message), handled);
    }

    [Fact]
    public void AScriptErrorCarriesItsTracebackAsTheStackTextAndNoHostStack()
    {
        var stacks = new List<string>();
        EngineLog.MessageReceived += (_, s, _) => stacks.Add(s);
        // The text is split at the traceback: from "stack traceback:" on it becomes the stack
        // text, with no .NET frames added.
        EngineLog.LogScriptError("chunk:1: boom\nstack traceback:\n\t[C]: in ?");
        EngineLog.LogError("host failure");
        Assert.Equal("stack traceback:\n\t[C]: in ?", stacks[0]);
        Assert.Contains(nameof(AScriptErrorCarriesItsTracebackAsTheStackTextAndNoHostStack), stacks[1]);
    }
}
