using Vesk.Platform;

namespace VeskProjectCode;

/// <summary>
/// The mailbox in front of the home page: the presents the server holds for the player, one row
/// each, received one by one or all at once behind the connecting panel. The list is asked for when
/// the mailbox opens and every answer of a receive replaces it.
/// </summary>
public sealed class Cut_MailBox : MenuSceneScript.IPanelControll
{
    public const string PANEL_NAME = "MailBoxPanel";
    public const string ROW_TEMPLATE = "Title/Prefabs/MailInfoBox";

    public SceneObject? buttons_parent;
    public Vesk.Platform.UI.Button? btnAllRecieve;
    public Vesk.Platform.UI.Button? btnBack;
    public Vesk.Platform.UI.Text? txtMailCount;
    public Vesk.Platform.UI.Text? txtNottingMail;
    public SaveData save;
    public readonly List<MailBoxObject> rows = new();
    private bool listAsked;

    public Cut_MailBox(MenuSceneScript set_parent) : base(set_parent, false)
    {
        setPanel(PANEL_NAME);
        buttons_parent = panel?.Find("WindowBackGround/Scroll View/Viewport/Content");
        if (buttons_parent is null) Log.Error("[Cut_MailBox]: the row parent WindowBackGround/Scroll View/Viewport/Content is missing");
        btnAllRecieve = FindBelow<Vesk.Platform.UI.Button>("WindowBackGround/ButtonGroup/AllOpenButton");
        btnBack = FindBelow<Vesk.Platform.UI.Button>("WindowBackGround/ButtonGroup/BackButton");
        txtMailCount = FindBelow<Vesk.Platform.UI.Text>("PrezentNum/Text");
        txtNottingMail = FindBelow<Vesk.Platform.UI.Text>("WindowBackGround/Scroll View/NottingText");
        setButton(null, "WindowBackGround/ButtonGroup/BackButton", onClickBack);
        btnAllRecieve?.OnClick.RemoveAllListeners();
        btnAllRecieve?.OnClick.AddListener(onClickAllRecieve);
        save = SaveData.Instance;
    }

    public override void postChange()
    {
        base.postChange();
        setFrame(false);
        resetList();
        if (listAsked) return;
        listAsked = true;
        NetworkConnection.Connect(parent.cutMng, this, panel, "/mail/list/", Cut_UIArea.CommonBody(), res =>
        {
            save.mails.ConvertToApiResponce(res);
            resetList();
        });
    }

    public override void onRemove()
    {
        setFrame(true);
        resetList();
        base.onRemove();
    }

    /// <summary>One row per mail still open; a mail whose deadline has passed leaves the list.</summary>
    public void resetList()
    {
        destroyList();
        var now = GameRuntime.Running.Services.Clock.Now;
        save.mails.list.RemoveAll(m => m.delete_time > 0 && MailBoxObject.TimeSpanToString(new DateTime(m.delete_time) - now) == "TimeOut");
        if (buttons_parent is not null)
            foreach (var mail in save.mails.list)
            {
                var go = GameRuntime.Running.Resources.Instantiate(ROW_TEMPLATE, buttons_parent);
                if (go is null)
                {
                    Log.Error("[Cut_MailBox]: the row template " + ROW_TEMPLATE + " cannot be built");
                    break;
                }
                // Each row is named after its mail so that a path names one row.
                go.Name = "MailInfoBox_" + mail.id;
                var row = new MailBoxObject(go) { index = rows.Count };
                row.setText(mail);
                row.setButtonClick(() => onClickReceive(mail));
                rows.Add(row);
            }
        if (txtMailCount is not null) txtMailCount.Value = "プレゼント数：" + rows.Count;
        txtNottingMail?.GameObject.SetActive(rows.Count == 0);
        if (btnAllRecieve is not null) btnAllRecieve.Interactable = rows.Count > 0;
    }

    public void destroyList()
    {
        foreach (var row in rows)
        {
            // Hidden at once so the layout of this frame no longer counts the row; the object goes at the frame's end.
            row.go.SetActive(false);
            row.go.Destroy();
        }
        rows.Clear();
    }

    public void onClickReceive(MailInfo info)
    {
        parent.sndMng.playButtonPushSE();
        ConnectingCall.Start(parent, this, "/mail/receive/", Body(info.id.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            res => onConnectSuccessSingle(info, res), resetList);
    }

    public void onConnectSuccessSingle(MailInfo info, ResponseData res)
    {
        Apply(res);
        save.mails.Remove(info);
        resetList();
        parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("", "受け取りました。"), this);
    }

    public void onClickAllRecieve()
    {
        parent.sndMng.playButtonPushSE();
        ConnectingCall.Start(parent, this, "/mail/receive/", Body("all"), onConnectSuccessAll, resetList);
    }

    public void onConnectSuccessAll(ResponseData res)
    {
        Apply(res);
        save.mails.list.Clear();
        resetList();
        parent.cutMng.addCutFront(new MenuSceneScript.Cut_Dialog("", "すべて受け取りました。"), this);
    }

    public void onClickBack()
    {
        parent.sndMng.playButtonPushSE();
        setCutEnd(true);
    }

    /// <summary>The inventory takes the counts the server reports; the answer's list is what is still open.</summary>
    private void Apply(ResponseData res)
    {
        try
        {
            MailData.ApplyReceivedCounts(res, save.items.inventory);
            save.mails.ConvertToApiResponce(res);
        }
        catch (ResponseFormatException e)
        {
            Log.Error("[Cut_MailBox]: the receive answer cannot be read: " + e.Message);
        }
    }

    private static string Body(string mailId) =>
        "{" + NetworkConnection.getIndispensable() + ",\"mailid\":" + NetworkConnection.Quote(mailId) + "}";

    private void setFrame(bool shown)
    {
        uiArea.header.setEnable(shown);
        uiArea.footer.setEnable(shown);
        uiArea.h_main.setEnable(shown);
        uiArea.h_change.setEnable(shown);
    }
}
