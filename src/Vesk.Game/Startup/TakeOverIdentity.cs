using Strata.Cut;
using Vesk.Platform;

namespace VeskProjectCode;

/// <summary>
/// The identity a take-over moves the account to: a fresh one of this machine, so that nothing it registered before
/// is mixed in. Until a take-over succeeds, the identity stored before can be put back; the code and the file
/// take-over of one visit to the panel share one.
/// </summary>
public sealed class TakeOverIdentity(SaveData save)
{
    private (string UniqueId, string Password)? previous;
    private bool arrived;

    /// <summary>Switches to the fresh identity and stores it; false (with the dialog
    /// in front of <paramref name="cut"/>) when it cannot be stored.</summary>
    public bool Prepare(TitleSceneScript parent, CutInterface cut)
    {
        previous ??= (save.uniqueID, save.cognitoPass);
        if (save.uniqueID == previous.Value.UniqueId)
        {
            save.uniqueID = Guid.NewGuid().ToString("D");
            save.cognitoPass = Guid.NewGuid().ToString("D");
        }
        if (TitleSceneScript.IdentityStored(save, parent, cut)) return true;
        Restore();
        return false;
    }

    /// <summary>Takes the arrived account's answer, stores it and tells the player; the start-up then goes on from the registration.</summary>
    public void Arrived(ResponseData res, TitleSceneScript parent, ICut registration, CutInterface cut)
    {
        try
        {
            save.ConvertLoginResponce(res);
        }
        catch (ResponseFormatException e)
        {
            Log.Error("[TitleScene_TakeOver]: the take-over answer cannot be read: " + e.Message);
        }
        arrived = true;
        save.Save();
        Log.Info("[TitleScene_TakeOver]: the account was taken over by this machine");
        parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("データ引継ぎが完了しました。",
            save.userID + " さんのデータを引き継ぎました。\n続けてゲームデータを準備します。"), cut);
        registration.setCutEnd(true);
    }

    /// <summary>Puts the identity stored before back, unless an account arrived.</summary>
    public void Restore()
    {
        if (arrived || previous is not { } before) return;
        save.uniqueID = before.UniqueId;
        save.cognitoPass = before.Password;
        if (save.StoreIdentity() is not null) Log.Error("[TitleScene_TakeOver]: the previous identity could not be stored again");
    }
}
