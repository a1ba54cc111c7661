namespace Vesk.Common;

/// <summary>
/// The app's user-pool plug-in. Each action creates (sign-up) or authenticates (log-in) the pool
/// user with the app client and its secret, and answers later by one string message to the named
/// method of the named scene object, on the frame thread: the success method gets the ID token
/// (log-in) or a note (sign-up), the failure method a description that is only logged.
/// </summary>
public interface ICognitoPlugin
{
    void SignupAction(string userPoolId, string clientId, string clientSecret, string region, string userId, string password,
        string objectName, string successMethod, string failureMethod);

    void LoginAction(string userPoolId, string clientId, string clientSecret, string region, string userId, string password,
        string objectName, string successMethod, string failureMethod);
}
