namespace Sdk;

/// <summary>The answer of a Sign in with Apple: an error text (null on success) and the user's id, e-mail and name.</summary>
public sealed record AppleSignInResult(string? Error, string UserId, string Email, string DisplayName);

/// <summary>Sign in with Apple: one login, answered once on the main thread.</summary>
public interface IAppleSignIn
{
    /// <summary>Starts a login; <paramref name="done"/> gets its result on the main thread.</summary>
    void Login(Action<AppleSignInResult> done);
}
