using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Strata.Cut;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.Net;

namespace VeskProjectCode;

/// <summary>
/// One call of the game server, as a cut the calling screen inserts directly in front of itself.
/// It shows the connecting indicator, signs up or logs in to the user pool when needed, posts the
/// JSON body with the ID token, polls the answer once per frame and reads it into a
/// <see cref="ResponseData"/>. On success it hands the record to the caller and ends; on any
/// failure it shows the error dialog of the code, which offers to retry or to go back to the title
/// (or, for a notice, ends the call without calling the caller).
/// </summary>
public class NetworkConnection : CutInterface
{
    public const int TIMEOUT_SECONDS = 90;
    public const int LAST_LOGIN_OFFSET = 45;
    public const int TIMEOUT_FRAMES = TIMEOUT_SECONDS * GameRuntime.StepsPerSecond;
    public const string IndicatorTemplate = "Title/Prefabs/NetworkConnection";
    public const int LogoSceneIndex = 0;
    public const string GameStatusPath = "/status/check/";

    /// <summary>Calls that reuse the token of the log-in before them (the status check goes out before any log-in).</summary>
    private static readonly HashSet<string> SendAtOnce = ["/status/check/", "/gacha/openlist/", "/shop/openlist/", "/inventory/all/", "/rps/last/"];

    private static readonly JsonSerializerOptions JsonText = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };


    public HttpRequest? request;
    public SceneObject? panel;
    public Action<ResponseData>? onSuccess;
    public Action<string> onFailed;

    /// <summary>Checks a successful answer before the caller sees it: a fault text sends it to the failure handling instead.</summary>
    public Func<ResponseData, string?>? checkAnswer;
    public CutManager m_cutmanager;
    public ICut m_cut;
    private bool serverChosen;
    public string base_url = "";
    public string user_poolid = "";
    public string client_id = "";
    public string client_secret = "";
    public string region = "";
    public string api_str = "";
    public string post_str = "";
    public int now_frame;
    public int stage;
    private bool timeoutShown;
    // An expired or refused token: signed in again once without asking, then on every retry the player asks for.
    private bool signInAgain;
    private bool signedInAgainSilently;
    private bool sentToken;

    /// <summary>When the last user-pool log-in was started; the minimum after a failure, so the next call logs in again.</summary>
    public static DateTime lastCognitoLoginTime
    {
        get => GameSession.Current.LastPoolLogin;
        set => GameSession.Current.LastPoolLogin = value;
    }

    private NetworkConnection(CutManager set_mng, ICut set_cut, Action<ResponseData>? set_success)
    {
        m_cutmanager = set_mng;
        m_cut = set_cut;
        onSuccess = set_success;
        onFailed = code => DefaultFailed(m_cutmanager, this, code);
    }

    /// <summary>Starts a call of <paramref name="send_api"/> in front of <paramref name="set_cut"/>; an empty body is sent as {}.</summary>
    public static NetworkConnection Connect(CutManager set_mng, ICut set_cut, SceneObject? targetParent, string send_api, string send_post,
        Action<ResponseData>? set_success)
    {
        var connection = new NetworkConnection(set_mng, set_cut, set_success);
        if (targetParent is not null)
        {
            connection.panel = GameRuntime.Running.Resources.Instantiate(IndicatorTemplate, targetParent);
            if (connection.panel is not null)
            {
                connection.panel.LocalPosition = Vector3.Zero;
                connection.panel.LocalScale = Vector3.One;
            }
        }
        connection.api_str = send_api;
        connection.post_str = string.IsNullOrEmpty(send_post) ? "{}" : send_post;

        if (!GameSettings.Current.Pending) connection.UseServer();
        set_mng.addCutFront(connection, set_cut);
        return connection;
    }

    /// <summary>Takes the addresses of the environment in use (once the backend is known).</summary>
    private void UseServer()
    {
        serverChosen = true;
        var access = MenuSceneScript.api_access;
        var env = GameSettings.Current.ServerOf(access);
        base_url = env.BaseUrl;
        user_poolid = env.UserPoolId;
        client_id = env.ClientId;
        client_secret = env.ClientSecret;
        region = env.Region;
        if (access == API_ACCESSPOINT.Dev_Local) post_str = WithUserId(post_str, SaveData.Instance.uniqueID);
    }

    public static string getPlatformStr() => OperatingSystem.IsIOS() ? "2" : "1";

    /// <summary>The members every body starts with, without braces: "os_type":"1","app_version":"…".</summary>
    public static string getIndispensable() =>
        "\"os_type\":" + Quote(getPlatformStr()) + ",\"app_version\":" + Quote(SaveData.Instance.appVersion);

    /// <summary>A text as a JSON string, with quotes, backslashes and control characters escaped.</summary>
    public static string Quote(string text) => JsonSerializer.Serialize(text, JsonText);

    public void setCallSuccess(Action<ResponseData>? set_function) => onSuccess = set_function;

    public override void onFirstFrame()
    {
        base.onFirstFrame();
        restart();
    }

    /// <summary>Calls whose body carries a password: the log names the call but not its body.</summary>
    private static readonly HashSet<string> SecretBodies = ["/transfer/password/", "/transfer/takeover/", "/transfer/export/", "/transfer/import/"];

    private string LoggedBody => SecretBodies.Contains(api_str) ? "(withheld: holds a password)" : post_str;

    /// <summary>The sealed transfer file stays out of the log: a copy there could be tried against passwords.</summary>
    private string? LoggedAnswer(string? text) => api_str == "/transfer/export/" ? "(withheld: a transfer file)" : text;

    /// <summary>Calls made by an identity that may not exist in the user pool yet: registration,
    /// and the take-over of an account on a new machine (by code or file).</summary>
    private static readonly HashSet<string> SignUpFirst = ["/user/create/", "/transfer/takeover/", "/transfer/import/"];

    /// <summary>Chooses the first stage: send at once, sign up first (registration,
    /// take-over), or log in first when the last log-in is 45 minutes old.</summary>
    public void restart()
    {
        now_frame = 0;
        timeoutShown = false;
        if (MenuSceneScript.api_access == API_ACCESSPOINT.Dev_Local) stage = 2;
        else if (SignUpFirst.Contains(api_str)) stage = 0;
        else if (signInAgain)
        {
            lastCognitoLoginTime = Now;
            stage = 1;
        }
        else if (SendAtOnce.Contains(api_str)) stage = 2;
        else
        {
            var now = Now;
            if (lastCognitoLoginTime.AddMinutes(LAST_LOGIN_OFFSET) <= now)
            {
                lastCognitoLoginTime = now;
                stage = 1;
            }
            else stage = 2;
        }
    }

    public void onRestart() => restart();

    public void onGoTitle() => GameRuntime.Running.Scenes.LoadScene(LogoSceneIndex);

    public override void onUpdate()
    {
        base.onUpdate();
        // A call made while the hosted backend is still starting waits for it behind the indicator.
        if (!serverChosen)
        {
            if (GameSettings.Current.Pending) return;
            UseServer();
        }
        switch (stage)
        {
            case 0:
                stage = 3;
                CognitoWrapper.signup(user_poolid, client_id, client_secret, region, SaveData.Instance.uniqueID, SaveData.Instance.cognitoPass,
                    _ => Answered(() =>
                    {
                        Log.Info("Cognito Complete : signup.");
                        stage = 1;
                    }),
                    _ => Answered(() =>
                    {
                        Log.Info("Cognito Failed : signup.");
                        lastCognitoLoginTime = DateTime.MinValue;
                        onFailed(ServerErrorCode.Cognito);
                    }));
                break;
            case 1:
                stage = 3;
                CognitoWrapper.login(user_poolid, client_id, client_secret, region, SaveData.Instance.uniqueID, SaveData.Instance.cognitoPass,
                    token => Answered(() =>
                    {
                        Log.Info("Cognito Complete : login.");
                        SaveData.Instance.cognito_idToken = token;
                        stage = 2;
                    }),
                    _ => Answered(() =>
                    {
                        Log.Info("Cognito Failed : login.");
                        lastCognitoLoginTime = DateTime.MinValue;
                        onFailed(ServerErrorCode.Cognito);
                    }));
                break;
            case 2:
                Send();
                break;
            case 3:
                // The user pool is waited for as long as the server itself.
                if (++now_frame > TIMEOUT_FRAMES && !timeoutShown)
                {
                    timeoutShown = true;
                    stage = 5;
                    lastCognitoLoginTime = DateTime.MinValue;
                    Log.Warning("[API:" + api_str + "]Timeout waiting for the user pool after " + TIMEOUT_FRAMES + " frames");
                    onFailed(ServerErrorCode.Timeout);
                }
                break;
            case 4:
                now_frame++;
                if (request is { IsDone: true }) Complete(request);
                else if (now_frame > TIMEOUT_FRAMES && !timeoutShown)
                {
                    timeoutShown = true;
                    Log.Warning("[API:" + api_str + " POST:" + LoggedBody + "]Timeout after " + TIMEOUT_FRAMES + " frames");
                    onFailed(ServerErrorCode.Timeout);
                }
                break;
        }
    }

    public override void onRemove()
    {
        panel?.Destroy();
        base.onRemove();
    }

    /// <summary>
    /// Builds the dialog of <paramref name="error_code"/> in front of the call, or switches the
    /// environment for code "9" and hands an empty record to the caller.
    /// </summary>
    public static void DefaultFailed(CutManager set_mng, NetworkConnection set_cut, string error_code)
    {
        // Only the status check may send this client to the examination environment; elsewhere "9" is a failure.
        if (error_code == ServerErrorCode.EnvironmentSwitch && set_cut.api_str == GameStatusPath)
        {
            SwitchToExamination();
            set_cut.setCutEnd(true);
            set_cut.onSuccess?.Invoke(new ResponseData());
            return;
        }
        var dialog = set_cut.makeErrorDialog(error_code);
        set_mng.addCutFront(dialog, set_cut);
    }

    /// <summary>The dialog of a code: a notice ends the call with it; the others wait for "再接続" or "タイトルに戻る".</summary>
    public MenuSceneScript.Cut_Dialog makeErrorDialog(string error_code)
    {
        var text = ErrorDialogs.For(error_code);
        if (text.Kind == ErrorDialogKind.Notice)
        {
            setCutEnd(true);
            return new MenuSceneScript.Cut_Dialog(text.Title, text.Message);
        }
        if (TakenOverAccount.Is(error_code))
            return new MenuSceneScript.Cut_Dialog(text.Title, text.Message,
                TakenOverAccount.Buttons(m_cutmanager, this, () => makeErrorDialog(error_code), onGoTitle));
        return new MenuSceneScript.Cut_Dialog(text.Title, text.Message, new List<VeskButton>
        {
            VeskButton.FromTemplate(ButtonTheme.No, "タイトルに戻る", onGoTitle),
            VeskButton.FromTemplate(ButtonTheme.Yes, "再接続", onRestart),
        });
    }

    /// <summary>The server sends this client to the examination environments for the rest of the process.</summary>
    private static void SwitchToExamination()
    {
        var from = MenuSceneScript.api_access;
        (API_ACCESSPOINT To, RESOURCE_SERVER Resources)? switched = from switch
        {
            API_ACCESSPOINT.Product => (API_ACCESSPOINT.Product_Examination, RESOURCE_SERVER.STAGING),
            API_ACCESSPOINT.Test_SameProduct => (API_ACCESSPOINT.Test_SameProduct_Examination, RESOURCE_SERVER.STAGING),
            API_ACCESSPOINT.Dev_iOS => (API_ACCESSPOINT.Dev_iOS_Examination, RESOURCE_SERVER.DEVELOP),
            _ => null,
        };
        if (switched is not { } to) return;
        MenuSceneScript.api_access = to.To;
        AssetDownloadManager.Instance?.SetResourceDomainUrl(to.Resources);
        Log.Info("[API:] environment switched from " + from + " to " + to.To);
    }

    private void Send()
    {
        var runtime = GameRuntime.Running;
        var headers = new Dictionary<string, string>();
        var token = SaveData.Instance.cognito_idToken;
        sentToken = MenuSceneScript.api_access != API_ACCESSPOINT.Dev_Local && token.Length > 0;
        if (sentToken) headers["Authorization"] = token;
        request = runtime.Services.Http.Post(Address(), post_str, headers, TimeSpan.FromSeconds(TIMEOUT_SECONDS * 2));
        now_frame = 0;
        stage = 4;
    }

    /// <summary>The base address ends in a slash and the path starts with one; they are joined with one.</summary>
    private string Address() => base_url.TrimEnd('/') + api_str;

    private void Complete(HttpRequest done)
    {
        request = null;
        ResponseData? response = null;
        string? fault = null;
        if (done.IsNetworkError) fault = done.Error ?? "network error";
        else
        {
            try
            {
                response = ResponseData.Parse(done.Text ?? "");
            }
            catch (ResponseFormatException e)
            {
                fault = (done.IsHttpError ? "HTTP " + done.StatusCode + ", " : "") + "the answer is not a response record: " + e.Message;
            }
        }
        if (response is null)
        {
            Log.Warning("[API:" + api_str + " POST:" + LoggedBody + "]NetworkError:" + fault);
            // A transport time-out is the same failure as an answer that did not come within the frame limit.
            onFailed(done.IsNetworkError && fault == "timed out" ? ServerErrorCode.Timeout : ServerErrorCode.Network);
            return;
        }
        if (response.error == "0" && !done.IsHttpError)
        {
            Log.Info("[API:" + api_str + " POST:" + LoggedBody + "]Respons:" + LoggedAnswer(done.Text));
            if (checkAnswer?.Invoke(response) is { } unusable)
            {
                Log.Warning("[API:" + api_str + " POST:" + LoggedBody + "]NetworkError:the answer cannot be used: " + unusable);
                onFailed("ParseError");
                return;
            }
            signInAgain = false;
            setCutEnd(true);
            onSuccess?.Invoke(response);
            return;
        }
        // A record with the success code on an HTTP error status is no answer to go by.
        var code = response.error == "0" ? ServerErrorCode.Network : response.error ?? "";
        Log.Warning("[API:" + api_str + " POST:" + LoggedBody + "]ApiError:" + code);
        if (ServerErrorCode.IsTokenRefused(code) && sentToken)
        {
            signInAgain = true;
            lastCognitoLoginTime = DateTime.MinValue;
            if (!signedInAgainSilently)
            {
                signedInAgainSilently = true;
                Log.Info("[API:" + api_str + "] the token was refused; signing in again before sending once more");
                restart();
                return;
            }
        }
        onFailed(code);
    }

    /// <summary>A user-pool answer for a call that has meanwhile left its screen (scene change) is dropped.</summary>
    private void Answered(Action handle)
    {
        if (stage != 3 || m_cutmanager.getCut(this) is null)
        {
            Log.Warning("[API:" + api_str + "] a user-pool answer arrived for a call that is no longer waiting; ignored");
            return;
        }
        handle();
    }

    private static DateTime Now => GameRuntime.Running.Services.Clock.Now;

    /// <summary>Puts "userid" first in the body, for the development environment that has no user pool.</summary>
    private static string WithUserId(string body, string userId)
    {
        var inner = body.Trim();
        inner = inner.Length >= 2 ? inner[1..^1].Trim() : "";
        return "{\"userid\":" + Quote(userId) + (inner.Length > 0 ? "," + inner : "") + "}";
    }
}
