namespace Sdk;

/// <summary>The desktop's Sign in with Apple: not supported, so every login answers at once with that error.</summary>
public sealed class DesktopAppleSignIn : IAppleSignIn
{
    /// <summary>The error text a login answers with.</summary>
    public const string NotSupported = "Sign in with Apple is not supported on this platform";

    /// <inheritdoc/>
    public void Login(Action<AppleSignInResult> done) => done(new AppleSignInResult(NotSupported, "", "", ""));
}
