namespace Sdk;

/// <summary>A Sign in with Apple for tests: answers the result the test sets, from a worker thread through the main thread's context.</summary>
public sealed class FakeAppleSignIn : IAppleSignIn
{
    /// <summary>The result of the next logins.</summary>
    public AppleSignInResult Result { get; set; } = new(null, "apple-user", "user@example.com", "User");

    /// <summary>Logins asked for.</summary>
    public int Logins { get; private set; }

    /// <summary>The worker thread of the last answer, so a test can wait for it.</summary>
    public Thread? LastWorker { get; private set; }

    /// <inheritdoc/>
    public void Login(Action<AppleSignInResult> done)
    {
        Logins++;
        var result = Result;
        var worker = new Thread(() => MainThreadContext.Run(() => done(result))) { IsBackground = true, Name = "fake apple sign-in" };
        LastWorker = worker;
        worker.Start();
    }
}
