using Vesk.Common;
using Vesk.Platform;
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// Bridge to the user-pool plug-in: signs the device's pool identity up and logs it in. It lives
/// on the scene object "CognitoWrapperObject", exists once and survives scene changes; the plug-in
/// answers to its four callbacks. Only one operation can be pending: starting another replaces the
/// handlers. Neither the client secret nor the password nor the ID token is ever logged.
/// </summary>
public sealed class CognitoWrapper : SingletonComponent<CognitoWrapper>
{
    public const string gameObjectName = "CognitoWrapperObject";
    public const string TAG = "CognitoWrapper";

    /// <summary>Optional on-screen line with the last result.</summary>
    public Text? txtLog { get; set; }

    /// <summary>The plug-in of this game; the desktop one unless a test installs another.</summary>
    public static ICognitoPlugin Plugin
    {
        get => GameSession.Current.Pool;
        set => GameSession.Current.Pool = value;
    }

    public static Action<string>? callSuccess
    {
        get => GameSession.Current.PoolHandlers.Success;
        set => GameSession.Current.PoolHandlers.Success = value;
    }

    public static Action<string>? callFailed
    {
        get => GameSession.Current.PoolHandlers.Failed;
        set => GameSession.Current.PoolHandlers.Failed = value;
    }

    protected override void Start()
    {
        if (CheckInstance() && GameObject.Parent is null) GameObject.KeepAcrossScenes();
    }

    public static void signup(string userPoolId, string clientId, string clientSecret, string region, string userId, string password,
        Action<string>? func_success, Action<string>? func_failed)
    {
        callSuccess = func_success;
        callFailed = func_failed;
        signup(userPoolId, clientId, clientSecret, region, userId, password);
    }

    public static void login(string userPoolId, string clientId, string clientSecret, string region, string userId, string password,
        Action<string>? func_success, Action<string>? func_failed)
    {
        callSuccess = func_success;
        callFailed = func_failed;
        login(userPoolId, clientId, clientSecret, region, userId, password);
    }

    public static void signup(string userPoolId, string clientId, string clientSecret, string region, string userId, string password)
    {
        LogStart("signup", userPoolId, clientId, region, userId);
        if (Reachable("signupErrorCallback"))
            Plugin.SignupAction(userPoolId, clientId, clientSecret, region, userId, password, gameObjectName,
                "signupCallback", "signupErrorCallback");
    }

    public static void login(string userPoolId, string clientId, string clientSecret, string region, string userId, string password)
    {
        LogStart("login", userPoolId, clientId, region, userId);
        if (Reachable("loginErrorCallback"))
            Plugin.LoginAction(userPoolId, clientId, clientSecret, region, userId, password, gameObjectName, "loginCallback", "loginErrorCallback");
    }

    public void signupCallback(string message)
    {
        Log.Info(TAG + " : signupCallback is called");
        Log.Info(TAG + " : " + message);
        if (txtLog is not null) txtLog.Value = "signup success:" + message;
        RaiseSuccess(message);
    }

    public void signupErrorCallback(string message)
    {
        Log.Info(TAG + " : signupErrorCallback is called");
        Log.Info(TAG + " : " + message);
        if (txtLog is not null) txtLog.Value = "signup faild:" + message;
        RaiseFailed(message);
    }

    /// <summary>The message is the ID token: it is handed on, never logged or shown.</summary>
    public void loginCallback(string message)
    {
        Log.Info(TAG + " : loginCallback is called");
        if (txtLog is not null) txtLog.Value = "login success:";
        RaiseSuccess(message);
    }

    public void loginErrorCallback(string message)
    {
        Log.Info(TAG + " : loginErrorCallback is called");
        Log.Info(TAG + " : " + message);
        if (txtLog is not null) txtLog.Value = "login faild:" + message;
        RaiseFailed(message);
    }

    private static void RaiseSuccess(string message)
    {
        var call = callSuccess;
        if (call is null) return;
        callSuccess = null;
        call(message);
    }

    private static void RaiseFailed(string message)
    {
        var call = callFailed;
        if (call is null) return;
        callFailed = null;
        call(message);
    }

    private static void LogStart(string action, string userPoolId, string clientId, string region, string userId) =>
        Log.Info(TAG + " : " + action + " start UPID[" + userPoolId + "] CID[" + clientId + "] Reg[" + region + "] UID[" + userId + "]");

    /// <summary>Without the answering object no answer could arrive; the failure is reported at once instead.</summary>
    private static bool Reachable(string failureMethod)
    {
        if (Instance is not null) return true;
        Log.Error(TAG + " : there is no " + gameObjectName + " to answer; " + failureMethod);
        RaiseFailed("no " + gameObjectName);
        return false;
    }
}
