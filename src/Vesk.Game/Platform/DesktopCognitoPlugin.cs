/*
 * Sends sign-up and log-in requests to a user pool and reports each outcome as one string to a
 * method of a scene object. Both actions build a JSON body and hand it to Send with a function
 * that picks the result out of the answer. Send posts the request and starts Await as a routine on
 * the answering object; Await sorts the outcome into success or failure, and Answer finds the
 * receiving method by reflection. No state is kept between calls, so everything an answer needs
 * travels in the arguments.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vesk.Platform;
using Vesk.Platform.Net;

namespace Vesk.Common;

/// <summary>
/// The user-pool plug-in of the desktop: speaks the pool's JSON protocol ("SignUp", and
/// "InitiateAuth" with USER_PASSWORD_AUTH) over the platform's HTTP service, which runs the
/// exchange off the frame thread. The secret hash the pool requires for an app client with a
/// secret is Base64(HMAC-SHA256(secret, user name + client id)). Answers are delivered on the
/// frame thread by calling the named method of the named scene object.
/// </summary>
public sealed class DesktopCognitoPlugin : ICognitoPlugin
{
    public const string ContentType = "application/x-amz-json-1.1";
    private const string TargetPrefix = "AWSCognitoIdentityProviderService.";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public void SignupAction(string userPoolId, string clientId, string clientSecret, string region, string userId, string password,
        string objectName, string successMethod, string failureMethod)
    {
        var body = new JsonObject
        {
            ["ClientId"] = clientId,
            ["Username"] = userId,
            ["Password"] = password,
        };
        // Sign-up carries the hash at the top level of the body, while log-in carries it as
        // "SECRET_HASH" among the auth parameters. An empty secret means an app client without
        // one, and the field is left out.
        if (clientSecret.Length > 0) body["SecretHash"] = SecretHash(clientSecret, userId, clientId);
        // A missing "UserSub" still counts as success, with a fixed note as the message.
        Send("SignUp", userPoolId, region, body, objectName, successMethod, failureMethod,
            answer => answer["UserSub"]?.GetValue<string>() is { } sub ? "UserSub:" + sub : "signed up");
    }

    public void LoginAction(string userPoolId, string clientId, string clientSecret, string region, string userId, string password,
        string objectName, string successMethod, string failureMethod)
    {
        var parameters = new JsonObject { ["USERNAME"] = userId, ["PASSWORD"] = password };
        if (clientSecret.Length > 0) parameters["SECRET_HASH"] = SecretHash(clientSecret, userId, clientId);
        var body = new JsonObject
        {
            ["AuthFlow"] = "USER_PASSWORD_AUTH",
            ["ClientId"] = clientId,
            ["AuthParameters"] = parameters,
        };
        // Without an ID token this yields null, which Await reports as a failure; an answer that
        // asks for a further challenge ends that way.
        Send("InitiateAuth", userPoolId, region, body, objectName, successMethod, failureMethod,
            answer => answer["AuthenticationResult"]?["IdToken"]?.GetValue<string>());
    }

    /// <summary>The address of the pool: that of the environment holding this pool, else the public service of the region.</summary>
    public static string PoolAddress(string userPoolId, string region)
    {
        // Pool id and region must both match, and the first matching environment wins. A match
        // without an address of its own also falls back to the public service.
        var env = GameSettings.Current.Servers.Values.FirstOrDefault(e => e.UserPoolId == userPoolId && e.Region == region);
        return env?.PoolAddress ?? $"https://cognito-idp.{region}.amazonaws.com/";
    }

    /// <summary>
    /// The user name comes first: "ab" and client "12" hash "ab12". It must be the name sent in the
    /// same request, since the service computes the hash from that one.
    /// </summary>
    public static string SecretHash(string clientSecret, string userId, string clientId) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(clientSecret), Encoding.UTF8.GetBytes(userId + clientId)));

    private void Send(string action, string userPoolId, string region, JsonObject body, string objectName, string successMethod,
        string failureMethod, Func<JsonNode, string?> success)
    {
        var runtime = GameRuntime.Running;
        var address = PoolAddress(userPoolId, region);
        // Reported before Send returns, so the failure method can run while the caller is still
        // inside SignupAction or LoginAction.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Answer(objectName, failureMethod, $"no usable user-pool address for pool {userPoolId}");
            return;
        }
        // The exchange is awaited by a routine of the answering object, so the answer lands on the frame thread.
        var host = SceneObject.FindByName(objectName)?.Components.FirstOrDefault(c => !c.IsDestroyed);
        // Without a live component there is nothing to run the routine or take the answer, so the
        // request is not posted and the failure is only logged.
        if (host is null)
        {
            Log.Error($"[CognitoPlugin]: the answering object {objectName} does not exist; nothing was sent");
            return;
        }
        // Both actions post to the same address; this header tells the service which one is meant.
        var headers = new Dictionary<string, string> { ["X-Amz-Target"] = TargetPrefix + action };
        var request = runtime.Services.Http.Post(address, body.ToJsonString(), headers, Timeout, ContentType);
        host.StartRoutine(Await(request, objectName, successMethod, failureMethod, success));
    }

    private static IEnumerator Await(HttpRequest request, string objectName, string successMethod, string failureMethod,
        Func<JsonNode, string?> success)
    {
        yield return request;
        if (request.IsNetworkError)
        {
            Answer(objectName, failureMethod, "network error: " + request.Error);
            yield break;
        }
        JsonNode? answer = null;
        try
        {
            // An empty or non-JSON body throws and leaves the answer null, which the next check
            // turns into a failure even when the status was a success.
            answer = JsonNode.Parse(request.Text ?? "");
        }
        catch (JsonException)
        {
        }
        if (request.IsHttpError || answer is not JsonObject)
        {
            // A body with "__type" and "message" gives both, as in "NotAuthorizedException
            // Incorrect password"; an HTML page with status 502 gives just "HTTP 502".
            var type = (answer as JsonObject)?["__type"]?.ToString() ?? "HTTP " + request.StatusCode;
            var message = (answer as JsonObject)?["message"]?.ToString() ?? "";
            Answer(objectName, failureMethod, (type + " " + message).Trim());
            yield break;
        }
        string? result = null;
        try
        {
            // Reading a value of an unexpected JSON kind throws InvalidOperationException; it is
            // treated like a missing result, so the caller still gets an answer.
            result = success(answer);
        }
        catch (InvalidOperationException)
        {
        }
        if (result is null) Answer(objectName, failureMethod, "the pool's answer lacks the expected result");
        else Answer(objectName, successMethod, result);
    }

    /// <summary>Calls the public method <paramref name="method"/>(string) of a component of the named object.</summary>
    private static void Answer(string objectName, string method, string message)
    {
        var target = SceneObject.FindByName(objectName);
        if (target is not null)
            foreach (var component in target.Components)
            {
                // Only a public instance method taking exactly one string matches. The first
                // component that has it gets the message and the search ends.
                var receiver = component.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
                if (receiver is null) continue;
                try
                {
                    receiver.Invoke(component, [message]);
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    // Rethrows the handler's own exception with its stack trace, instead of the
                    // wrapper that reflection puts around it.
                    ExceptionDispatchInfo.Throw(e.InnerException);
                }
                return;
            }
        Log.Error($"[CognitoPlugin]: nobody answers {objectName}.{method}; the user-pool result is lost");
    }
}

