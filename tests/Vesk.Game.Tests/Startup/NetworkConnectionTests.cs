/*
 * Drives NetworkConnection inside a headless game and checks log-in timing, dialogs, retries,
 * time-outs and request targets. The tests work through a ConnectionGame, which boots one small
 * scene and answers HTTP itself: requests with an X-Amz-Target header count as the user pool, all
 * others as the game API. Start returns at once, and frames must then be stepped until the
 * connection's cut has left the manager, which Call does. Tests change the scripted answers
 * between steps, then read the recorded requests, the log and the canvas. xUnit builds the class
 * anew for each test case, so token numbers and recorded calls start from zero.
 */
using Strata.Cut;
using Vesk.Platform;
using Vesk.Platform.Data;
using Vesk.Platform.Net;
using Vesk.Platform.Null;
using Vesk.Platform.Services;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.Game.Tests.Startup;

/// <summary>One server call at a time in front of a resting screen cut, with the pool and the server scripted.</summary>
public sealed class NetworkConnectionTests : IDisposable
{
    private readonly ConnectionGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The two rows pin the boundary as inclusive. The first call logs in at 12:00 on the fixed
    /// clock; at 12:44 the second call reuses that token, at 12:45 it causes another InitiateAuth.
    /// Both API calls are sent either way.
    /// </summary>
    [Theory]
    [InlineData(44, 1)]
    [InlineData(45, 2)]
    public void A_call_logs_in_again_only_when_the_last_log_in_is_45_minutes_old(int minutes, int logins)
    {
        game.Call("/user/login/");
        game.Clock.Advance(TimeSpan.FromMinutes(minutes));
        game.Call("/onairbuff/get/");
        Assert.Equal(logins, game.PoolActions.Count(a => a == "InitiateAuth"));
        Assert.Equal(2, game.ApiCalls.Count);
    }

    [Fact]
    public void Registration_always_signs_up_and_logs_in_first_and_the_title_calls_reuse_the_token()
    {
        game.Call("/user/login/");
        game.Call("/user/create/", "{\"name\":\"x\"}");
        game.Call("/gacha/openlist/");
        // The first InitiateAuth belongs to /user/login/ and yields token-1. /user/create/ adds
        // SignUp and a second InitiateAuth although token-1 is fresh, and that yields token-2.
        // /gacha/openlist/ adds nothing and carries token-2.
        Assert.Equal(["InitiateAuth", "SignUp", "InitiateAuth"], game.PoolActions);
        Assert.Equal("token-2", game.Http.Calls.Last().Headers["Authorization"]);
        Assert.Equal(["/user/login/", "/user/create/", "/gacha/openlist/"], game.ApiCalls);
    }

    [Fact]
    public void A_failed_log_in_shows_the_login_dialog_and_the_next_call_logs_in_again_at_once()
    {
        game.PoolFails = true;
        var connection = game.Start("/user/login/");
        game.Game.StepUntil(() => game.DialogMessage is not null, 20);
        Assert.Equal("ログインに失敗しました。", game.DialogMessage);
        // The minimum date makes the last log-in look older than any limit, so the next call
        // cannot skip the pool.
        Assert.Equal(DateTime.MinValue, NetworkConnection.lastCognitoLoginTime);
        Assert.Contains("Cognito Failed : login.", game.Log.Messages);

        game.PoolFails = false;
        game.PressDialogButton("再接続");
        game.Game.StepUntil(() => game.Finished(connection), 20);
        // The refused attempt counts as the first pool request and the one after the reconnect
        // button as the second. The count staying at 2 one minute later shows that the successful
        // retry did record its log-in time.
        Assert.Equal(2, game.PoolActions.Count);
        game.Clock.Advance(TimeSpan.FromMinutes(1));
        game.Call("/onairbuff/get/");
        Assert.Equal(2, game.PoolActions.Count);
    }

    [Fact]
    public void Success_calls_the_handler_once_and_a_notice_code_ends_the_call_without_it()
    {
        var answers = 0;
        game.Call("/gacha/openlist/", onSuccess: _ => answers++);
        Assert.Equal(1, answers);
        // Extra frames after the call is over would expose a handler that runs again.
        game.Game.Step(5);
        Assert.Equal(1, answers);

        game.ApiAnswer = "{\"error\":\"302\"}";
        var connection = game.Start("/gacha/rot/", onSuccess: _ => answers++);
        game.Game.StepUntil(() => game.DialogMessage is not null, 20);
        Assert.Equal("本日の無料ガチャは終了しています。", game.DialogMessage);
        game.PressDialogButton("閉じる");
        game.Game.Step(2);
        Assert.True(game.Finished(connection));
        Assert.Equal(1, answers);
        // The connection was a cut above the resting screen, so ending it has to leave that screen
        // current, or the player would be stuck behind a dead call.
        Assert.Same(game.Screen, game.Manager.getCurrentCut());
    }

    [Fact]
    public void An_empty_body_is_sent_as_an_empty_object_and_the_local_environment_names_the_player_instead_of_a_token()
    {
        game.Call("/gacha/openlist/", "");
        Assert.Equal("{}", game.Http.Calls.Last().Body);

        MenuSceneScript.api_access = API_ACCESSPOINT.Dev_Local;
        game.Call("/user/login/", "");
        game.Call("/rps/create/", "{\"os_type\":\"1\"}");
        // Quote supplies the JSON string with its quotation marks, which is why the expected
        // bodies below add none around the id.
        var id = NetworkConnection.Quote(SaveData.Instance.uniqueID);
        // The user id goes in front of the fields the caller passed: an empty body becomes an
        // object with userid alone, and a body with os_type keeps it after a comma.
        Assert.Equal(["{\"userid\":" + id + "}", "{\"userid\":" + id + ",\"os_type\":\"1\"}"], game.Http.Calls.TakeLast(2).Select(c => c.Body));
        Assert.All(game.Http.Calls.TakeLast(2), c => Assert.False(c.Headers.ContainsKey("Authorization")));
        // The list covers the whole game, so this also shows that the opening /gacha/openlist/
        // call, made before the switch to the local environment, asked the pool for nothing.
        Assert.Empty(game.PoolActions);
    }

    [Fact]
    public void A_call_made_while_the_hosted_backend_starts_waits_behind_the_indicator_and_goes_to_the_backend_that_came_up()
    {
        // Pending settings hold the call back: 20 frames pass with no request recorded while the
        // indicator is already on the canvas.
        GameSession.Of(game.Game.Runtime).UseSettings(new GameSettings { Pending = true });
        var connection = game.Start("/gacha/openlist/");
        game.Game.Step(20);
        Assert.Empty(game.Http.Calls);
        Assert.NotNull(game.Game.Find("Canvas/NetworkConnection"));

        // Replacing the settings releases the waiting call. Its URL starts with the late address,
        // so the server is looked up when the request is sent and not when the connection is
        // created.
        GameSession.Of(game.Game.Runtime).UseSettings(TestSettings.Of(Server("http://127.0.0.1:9/late/"), "http://127.0.0.1:9/res"));
        Assert.True(game.Game.StepUntil(() => game.Finished(connection), 30));
        Assert.Equal("http://127.0.0.1:9/late/gacha/openlist/", game.Http.Calls.Last().Url);
    }

    [Fact]
    public void The_connecting_indicator_shows_while_the_call_runs_and_goes_with_it()
    {
        var connection = game.Start("/gacha/openlist/");
        Assert.NotNull(game.Game.Find("Canvas/NetworkConnection"));
        game.Game.StepUntil(() => game.Finished(connection), 20);
        // The cut leaves the manager first; the indicator is checked one frame later.
        game.Game.Step();
        Assert.Null(game.Game.Find("Canvas/NetworkConnection"));
    }

    /// <summary>
    /// Columns are a case name, the HTTP status, the body and the transport error. The last row has
    /// status 404 but a readable record, so its code 40 decides the dialog and the status does not.
    /// </summary>
    public static TheoryData<string, int, string?, string?> BrokenAnswers => new()
    {
        { "port closed", 0, null, "Connection refused (127.0.0.1:9)" },
        { "not a record", 200, "<html>proxy error</html>", null },
        { "gateway down", 503, "Service Unavailable", null },
        { "record with a code", 404, "{\"error\":\"40\"}", null },
    };

    [Theory]
    [MemberData(nameof(BrokenAnswers))]
    public void An_unreachable_server_or_an_answer_that_is_no_record_shows_the_network_dialog(string what, int status,
        string? text, string? networkError)
    {
        // Only API requests reach this script; a log-in that precedes the call is still answered
        // normally by the pool branch of Answer.
        game.ApiScript = _ => new HttpAnswer(status, text, networkError);
        var called = false;
        game.Start("/onairbuff/get/", onSuccess: _ => called = true);
        Assert.True(game.Game.StepUntil(() => game.DialogMessage is not null, 20), what);
        Assert.Equal(what == "record with a code" ? "サーバーへの接続時にエラーがありました。\nエラーコード：40" : "通信環境の良いところで再接続してください。", game.DialogMessage);
        Assert.False(called);
    }

    [Fact]
    public void Code_9_switches_the_environment_only_for_the_status_check_and_is_a_failure_elsewhere()
    {
        game.ApiAnswer = "{\"error\":\"9\"}";
        var called = false;
        game.Start("/user/login/", onSuccess: _ => called = true);
        Assert.True(game.Game.StepUntil(() => game.DialogMessage is not null, 20));
        Assert.Equal("エラーコードがありません。", game.DialogMessage);
        Assert.False(called);
        // The environment must still be the one the game began with, because this code came from
        // /user/login/ and not from the status check.
        Assert.Equal(API_ACCESSPOINT.Product, MenuSceneScript.api_access);
    }

    [Fact]
    public void A_refused_token_signs_in_again_before_the_call_is_sent_again()
    {
        var refusals = 0;
        // The counter drops on every API request, also below zero, so the first log-in passes with
        // 0 left. Set to 2 afterwards, it refuses the next two requests and accepts the third.
        game.ApiScript = call => refusals-- > 0 ? HttpAnswer.Json("{\"error\":\"61\"}") : HttpAnswer.Json("{\"error\":\"0\"}");
        game.Call("/user/login/");
        refusals = 2;
        var connection = game.Start("/onairbuff/get/");
        // The first refusal signs in again by itself; the second asks.
        Assert.True(game.Game.StepUntil(() => game.DialogMessage is not null, 40));
        Assert.Equal(["InitiateAuth", "InitiateAuth"], game.PoolActions);
        // Pool requests are skipped to find the last API request. It is the automatic resend,
        // which already carries the token from the second log-in and was refused too.
        Assert.Equal("token-2", game.Http.Calls.Last(c => !c.Headers.ContainsKey("X-Amz-Target")).Headers["Authorization"]);
        game.PressDialogButton("再接続");
        Assert.True(game.Game.StepUntil(() => game.Finished(connection), 40));
        Assert.Equal(3, game.PoolActions.Count);
        Assert.Equal("token-3", game.Http.Calls.Last().Headers["Authorization"]);
    }

    [Fact]
    public void A_user_pool_that_never_answers_times_out_like_the_server()
    {
        game.PoolSilent = true;
        game.Start("/user/login/");
        // The limit is counted in frames, so the test steps through the whole wait, with ten
        // frames to spare for the dialog to appear.
        Assert.True(game.Game.StepUntil(() => game.DialogMessage is not null, NetworkConnection.TIMEOUT_FRAMES + 10));
        Assert.Equal("通信環境の良いところで再接続してください。", game.DialogMessage);
        Assert.Equal(DateTime.MinValue, NetworkConnection.lastCognitoLoginTime);
    }

    [Fact]
    public void A_late_second_pool_answer_finds_no_handler_and_a_new_operation_takes_over_the_handlers()
    {
        var wrapper = game.Game.Get(CognitoWrapper.gameObjectName).GetComponent<CognitoWrapper>()!;
        var seen = new List<string>();
        CognitoWrapper.callSuccess = m => seen.Add("first:" + m);
        wrapper.loginCallback("a");
        // The first callback used up the handler, so "b" reaches nobody. The log expected below
        // still has a line for it, since the callback logs before it matters whether a handler is
        // set.
        wrapper.loginCallback("b");
        Assert.Equal(["first:a"], seen);

        CognitoWrapper.callSuccess = m => seen.Add("signup:" + m);
        // Assigning replaces the earlier handler instead of adding to it, so the answer "c"
        // arrives once, as "login:c", even though it comes through signupCallback.
        CognitoWrapper.callSuccess = m => seen.Add("login:" + m);
        wrapper.signupCallback("c");
        Assert.Equal(["first:a", "login:c"], seen);
        Assert.Equal(["CognitoWrapper : loginCallback is called", "CognitoWrapper : loginCallback is called",
            "CognitoWrapper : signupCallback is called", "CognitoWrapper : c"],
            game.Log.Messages.Where(m => m.StartsWith("CognitoWrapper", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A scene with "Canvas", the user-pool bridge and a driver whose manager holds one resting
    /// screen cut. The pool answers with numbered tokens (or fails); the server answers <see cref="ApiAnswer"/>.
    /// </summary>
    private static ServerEnvironment Server(string api) => new()
    {
        BaseUrl = api,
        UserPoolId = "pool",
        ClientId = "client",
        ClientSecret = "secret",
        Region = "region",
        UserPoolEndpoint = "http://127.0.0.1:9/pool/",
    };

    /// <summary>
    /// Owns the headless game and everything scripted around it. The answer settings are read at
    /// each request, so a test may change them while a connection is running.
    /// </summary>
    private sealed class ConnectionGame : IDisposable
    {
        /// <summary>
        /// Raised only when a log-in is answered with success, so "token-2" means the second
        /// successful log-in; sign-ups and refused log-ins use no number.
        /// </summary>
        private int tokens;

        /// <summary>
        /// A static constructor runs once per process, before the first instance, so the component
        /// types are registered before any scene is built.
        /// </summary>
        static ConnectionGame() => ComponentTypes.Register(GameAssembly.Instance);

        /// <summary>
        /// The order matters: the session needs the game's runtime, and the manager can be reached
        /// only after Boot has built the scene holding "Driver". The resting cut then gets one
        /// frame before a test begins.
        /// </summary>
        public ConnectionGame()
        {
            Http = new ScriptedHttpService { Script = Answer };
            Log = new MemoryLogSink();
            var services = new PlatformServices { Log = Log, Clock = Clock, Http = Http };
            Game = new HeadlessGame(new ResourceStore(StartupGame.GameResources), services, new Scenes());
            GameSession.Start(Game.Runtime, TestSettings.Of(Server("http://127.0.0.1:9/api/"), "http://127.0.0.1:9/res"));
            Game.Boot(0);
            Manager.addCut(Screen);
            Game.Step();
        }

        public HeadlessGame Game { get; }
        public ScriptedHttpService Http { get; }
        public MemoryLogSink Log { get; }
        public FixedClock Clock { get; } = new(new DateTime(2026, 12, 23, 12, 0, 0));
        public CutInterface Screen { get; } = new();
        public bool PoolFails { get; set; }
        public bool PoolSilent { get; set; }
        public string ApiAnswer { get; set; } = "{\"error\":\"0\"}";

        /// <summary>Answers the game API instead of <see cref="ApiAnswer"/> when set.</summary>
        public Func<HttpCall, HttpAnswer>? ApiScript { get; set; }
        public CutManager Manager => Game.Get("Driver").GetComponent<Vesk.Game.Tests.Dialogs.DialogDriver>()!.Manager;

        /// <summary>
        /// The action is the part after the first dot of the header value, so a value ending in
        /// ".SignUp" gives "SignUp". A value without a dot would throw.
        /// </summary>
        public List<string> PoolActions => Http.Calls.Where(c => c.Headers.ContainsKey("X-Amz-Target"))
            .Select(c => c.Headers["X-Amz-Target"].Split('.')[1]).ToList();

        public List<string> ApiCalls => Http.Calls.Where(c => !c.Headers.ContainsKey("X-Amz-Target"))
            .Select(c => StartupGame.ApiPath(c.Path)).ToList();

        /// <summary>
        /// Null means that no dialog is open. Panels already destroyed but still listed under the
        /// canvas are skipped, and the last remaining one is read.
        /// </summary>
        public string? DialogMessage =>
            Game.Find("Canvas")!.Children.LastOrDefault(c => c.Name == "DialogTemplatePanel"
                && !c.IsDestroyed)?.Find("WindowBackGround/TextGroup/MainText")!.GetComponent<Text>()!.Value;

        public NetworkConnection Start(string api, string body = "{}", Action<ResponseData>? onSuccess = null) =>
            NetworkConnection.Connect(Manager, Screen, Game.Get("Canvas"), api, body, onSuccess);

        /// <summary>Makes one call and steps until it is over.</summary>
        public void Call(string api, string body = "{}", Action<ResponseData>? onSuccess = null)
        {
            var connection = Start(api, body, onSuccess);
            Assert.True(Game.StepUntil(() => Finished(connection), 30), api + " did not finish");
        }

        public bool Finished(NetworkConnection connection) => Manager.getCut(connection) is null;

        /// <summary>
        /// Finds the button by its exact label in the last open panel and throws if there is none.
        /// The tap goes through the canvas position, like a player's, and the extra frame lets it
        /// be handled.
        /// </summary>
        public void PressDialogButton(string label)
        {
            var panel = Game.Find("Canvas")!.Children.Last(c => c.Name == "DialogTemplatePanel" && !c.IsDestroyed);
            var button = panel.Find("WindowBackGround/ButtonGroup")!.Children.First(c => c.Find("Text")!.GetComponent<Text>()!.Value == label);
            Game.TapAt(button.CanvasCenter);
            Game.Step();
        }

        /// <summary>
        /// ApiScript wins over ApiAnswer, also falling back to it when the script returns null. For
        /// the pool, silence is tested before failure, so PoolSilent takes precedence if both are
        /// set.
        /// </summary>
        private HttpAnswer Answer(HttpCall call)
        {
            if (!call.Headers.TryGetValue("X-Amz-Target", out var target)) return ApiScript?.Invoke(call) ?? HttpAnswer.Json(ApiAnswer);
            if (PoolSilent) return HttpAnswer.Never;
            if (PoolFails) return new HttpAnswer(400, """{"__type":"NotAuthorizedException","message":"Incorrect username or password."}""");
            return target.EndsWith("SignUp", StringComparison.Ordinal)
                ? HttpAnswer.Json("""{"UserConfirmed":true,"UserSub":"sub"}""")
                : HttpAnswer.Json("{\"AuthenticationResult\":{\"IdToken\":\"token-" + ++tokens + "\"}}");
        }

        public void Dispose() => Game.Dispose();

        private sealed class Scenes : ISceneSource
        {
            /// <summary>
            /// The single entry is what Boot(0) starts.
            /// </summary>
            public IReadOnlyList<string> BuildList { get; } = ["Calls"];

            public void Build(Scene scene)
            {
                new SceneObject("Canvas", null, isUi: true).AddComponent<Canvas>();
                new SceneObject(CognitoWrapper.gameObjectName).AddComponent<CognitoWrapper>();
                new SceneObject("Driver").AddComponent<Vesk.Game.Tests.Dialogs.DialogDriver>();
            }
        }
    }
}
