/*
 * Mirrors the sound and notification options of the save in sliders and switches. The constructor
 * finds the controls, attaches the handlers and then shows the stored values. From then on each
 * handler writes its value into the shared save and stores it; the volume handlers also pass it to
 * the audio manager, while the switches have nothing further to apply.
 */
using Vesk.Platform.UI;

namespace VeskProjectCode;

/// <summary>
/// The settings panel in front of the other page: the music, effect and voice volumes and the two
/// notification switches. Every change is applied and stored at once; closing keeps what was changed.
/// </summary>
public sealed class Cut_Setting : MenuSceneScript.IPanelControll
{
    public const string PANEL_NAME = "SettingScreen";

    public SaveData save;
    public Button? btnClose;
    public Toggle? tglPushLife;
    public Toggle? tglPushNews;
    public Slider? sldBGM;
    public Slider? sldSE;
    public Slider? sldVoice;

    public Cut_Setting(MenuSceneScript set_parent) : base(set_parent, false)
    {
        setPanel(PANEL_NAME);
        setButton(null, "CloseButton", closeSettingCut);
        btnClose = FindBelow<Button>("CloseButton");
        tglPushLife = Bind(FindBelow<Toggle>("DialogBox/PushItem/Item_Life"), onClickTogglePushLife);
        tglPushNews = Bind(FindBelow<Toggle>("DialogBox/PushItem/Item_News"), onClickTogglePushNews);
        sldBGM = Bind(FindBelow<Slider>("DialogBox/SoundItem/Item_BGM/Slider"), onChangeValueBGM);
        sldSE = Bind(FindBelow<Slider>("DialogBox/SoundItem/Item_SE/Slider"), onChangeValueSE);
        sldVoice = Bind(FindBelow<Slider>("DialogBox/SoundItem/Item_Voice/Slider"), onChangeValueVoice);

        // Must be set before the values below are written: the handlers are already attached and
        // use save. A change event raised by those lines would just store the value that was read.
        save = SaveData.Instance;
        if (sldBGM is not null) sldBGM.Value = save.volumeBGM;
        if (sldSE is not null) sldSE.Value = save.volumeSE;
        if (sldVoice is not null) sldVoice.Value = save.volumeVoice;
        if (tglPushLife is not null) tglPushLife.IsOn = save.enableLifeNotif;
        if (tglPushNews is not null) tglPushNews.IsOn = save.enableNewsNotif;
    }

    public void closeSettingCut()
    {
        parent.sndMng.playButtonPushSE();
        // Nothing is left to commit here, since the handlers have already stored each change.
        setCutEnd(true);
    }

    public void onChangeValueBGM(float num)
    {
        // The number goes unscaled to both the save and the channel, so 0.4 on the slider is
        // stored and played as 0.4. The slider's range must therefore suit both.
        save.volumeBGM = num;
        save.Save();
        parent.sndMng.setVolume(AudioType.BGM, num);
    }

    public void onChangeValueSE(float num)
    {
        save.volumeSE = num;
        save.Save();
        parent.sndMng.setVolume(AudioType.SE, num);
    }

    public void onChangeValueVoice(float num)
    {
        save.volumeVoice = num;
        save.Save();
        parent.sndMng.setVolume(AudioType.Voice, num);
    }

    /// <summary>Turns the notice for full lives on or off (it is sent while the game window is not in front).</summary>
    public void onClickTogglePushLife(bool set)
    {
        // Storing is enough: LifeNotice.LivesRefilled tests this flag at the moment the lives fill
        // up.
        save.enableLifeNotif = set;
        save.Save();
    }

    public void onClickTogglePushNews(bool set)
    {
        save.enableNewsNotif = set;
        save.Save();
    }

    private static Slider? Bind(Slider? slider, Action<float> handler)
    {
        // The control belongs to the scene and is only looked up, while a new Cut_Setting is made
        // per opening. Clearing first keeps a handler of an earlier panel from running beside the
        // new one. A missing control passes through as null.
        slider?.OnValueChanged.RemoveAllListeners();
        slider?.OnValueChanged.AddListener(handler);
        return slider;
    }

    private static Toggle? Bind(Toggle? toggle, Action<bool> handler)
    {
        toggle?.OnValueChanged.RemoveAllListeners();
        toggle?.OnValueChanged.AddListener(handler);
        return toggle;
    }
}
