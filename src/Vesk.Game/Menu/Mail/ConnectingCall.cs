using Strata.Cut;

namespace VeskProjectCode;

/// <summary>
/// One server call shown by the connecting panel: the panel's bar runs while the call is under way
/// and the panel ends in the call's outcome. The call runs beside the panel; its error dialogs come
/// in front of both, so a retry keeps the panel waiting and a notice that ends the call fails it.
/// </summary>
public static class ConnectingCall
{
    /// <summary>
    /// Puts the panel in front of <paramref name="caller"/> and starts <paramref name="api"/>. On success
    /// <paramref name="onSuccess"/> gets the answer when the panel ends; on failure <paramref name="onFailed"/>
    /// runs (the call's own dialog has told the player why).
    /// </summary>
    public static MenuSceneScript.Cut_ServerCheck Start(MenuSceneScript parent, ICut caller, string api, string body,
        Action<ResponseData> onSuccess, Action onFailed)
    {
        ResponseData? answer = null;
        var check = new MenuSceneScript.Cut_ServerCheck(parent, () => onSuccess(answer!), onFailed);
        // The panels in front of a page (mailbox, transfer) come after the connecting panel in the scene: draw it over them.
        check.panel?.SetAsLastSibling();
        parent.cutMng.addCutFront(check, caller);
        var call = NetworkConnection.Connect(parent.cutMng, check, null, api, body, res => answer = res);
        call.flagParallel = true;
        check.setOutcome(() => answer is not null ? true : parent.cutMng.getCut(call) is null ? false : null);
        return check;
    }
}
