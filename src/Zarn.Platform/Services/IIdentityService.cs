namespace Zarn.Platform.Services;

/// The e-mail and password identity service. Requests return at once and end on the main thread.
public interface IIdentityService
{
    /// The account signed in last, until SignOut; updated on the main thread as a sign-in or sign-up completes.
    IdentityUser? CurrentUser { get; }

    /// Completes with the service's status; an unreachable service completes with Unreachable rather than faulting.
    ServiceRequest<DependencyStatus> CheckAndFixDependencies();

    /// The two texts are sent unchanged, empty ones too; a refusal of any kind faults.
    ServiceRequest<IdentityUser> SignInWithEmailAndPassword(string email, string password);

    /// Creates the account and signs it in; faults on a taken e-mail, a bad address or a password under 6 characters.
    ServiceRequest<IdentityUser> CreateUserWithEmailAndPassword(string email, string password);

    /// Completes for any well-formed address, whether or not it has an account.
    ServiceRequest<NoResult> SendPasswordResetEmail(string email);

    /// Forgets the signed-in account; synchronous.
    void SignOut();
}
