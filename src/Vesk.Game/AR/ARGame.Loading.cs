/*
 * Takes the AR scene from log-in to a usable motion menu. StartNetworkConnection sends the log-in
 * request, onConnectSuccess stores the last log-in time and the AR status, and CoLoadData then
 * works through the packs, the models, the motion table and the menu entries over several frames.
 * An unknown status or a pack that fails to load sends the player out through KickOutScene. A
 * missing template, motion table or voice clip is only logged, and loading goes on without it.
 */
using System.Collections;
using System.Globalization;
using Vesk.Common;
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.Animation;
using Vesk.Platform.Audio;
using Vesk.Platform.Data;
using Vesk.Platform.UI;
using VeskProjectCode;

namespace Vesk.AR;

/// <summary>The AR scene's log-in and loading: packs, models, the motion table and the motion list.</summary>
public sealed partial class ARGame
{
    private const string ModelTemplate = "ch001_mdl_prefab";
    private const string DeskTemplate = "pr001_mdl_prefab";
    private const string HeadJoint = "faceLine_C_j";

    private void StartNetworkConnection()
    {
        // Without a SoundManager this throws before any request is sent, so the log-in never
        // starts.
        var sound = SoundManager.Instance ?? throw Missing("SoundManager");
        AudioManager.getInstance().setAudioSource(sound.m_audioSourceBgm, sound.m_audioSourceSe?.FirstOrDefault(),
            sound.m_audioSourceVoice?.FirstOrDefault());
        ApplyVolumes(sound);
        NetworkConnection.Connect(CutSupport.cutMng, CutSupport.cutScene, CutSupport.cutPanel, "/user/login/",
            "{" + NetworkConnection.getIndispensable() + "}", onConnectSuccess);
    }

    private static void ApplyVolumes(SoundManager sound)
    {
        var save = SaveData.getInstance();
        sound.SetVolumeBgm(save.volumeBGM);
        sound.SetVolumeSe(save.volumeSE);
        sound.SetVolumeVoice(save.volumeVoice);
    }

    /// <summary>
    /// Stores what CoLoadData filters the motions by, so both values have to be settled before that
    /// routine starts.
    /// </summary>
    public void onConnectSuccess(ResponseData response)
    {
        var user = response.user;
        // On an unreadable or missing time m_lastLogin keeps its default, the earliest DateTime,
        // and loading continues.
        if (DateTime.TryParseExact(user?.lastlogin, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var lastLogin))
            m_lastLogin = lastLogin;
        else
            Log.Error($"[ARGame]: the log-in time '{user?.lastlogin}' cannot be read; release dates are compared with the earliest time");
        // Missing or unreadable text counts as None, while a readable number outside 0 to 2 ends
        // the scene. The leading sign is allowed, so "-1" is parsed and rejected rather than taken
        // for None.
        if (!int.TryParse(user?.ar, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var status)) status = (int)AR_STATUS.None;
        else if (status is < 0 or > 2)
        {
            Log.Error($"[ARGame]: unknown AR package status {status}");
            CutSupport.KickOutScene(() => StartRoutine(NextScene()));
            return;
        }
        m_arStatus = status;
        StartRoutine(CoLoadData());
    }

    /// <summary>
    /// Spreads the work over frames with its yields. The order is fixed by what each step reads:
    /// packs before the templates and the table in them, the model before the camera script that
    /// follows its head, the entries before the scroll width is measured.
    /// </summary>
    private IEnumerator CoLoadData()
    {
        yield return null;
        var packs = AssetDataManager.Instance ?? throw Missing("AssetDataManager");
        foreach (var pack in new[] { "md", "argm" })
        {
            var loaded = false;
            // The callback sets loaded while this routine waits, so the flag is read only after
            // the yield.
            yield return packs.LoadBundleAsync(pack, ok => loaded = ok);
            if (!loaded)
            {
                Log.Error($"[ARGame]: the pack {pack} cannot be loaded");
                CutSupport.KickOutScene(() => StartRoutine(NextScene()));
                yield break;
            }
            yield return null;
        }

        if (m_modelRoot is not null)
        {
            m_model = Instantiate(packs, ModelTemplate);
            if (m_model?.GetComponent<AmeloAnimationEvents>() is { } events) events.m_arGame = this;
            // The desk is built only when the model was. Without a model root neither exists, yet
            // the motion list is still filled.
            if (m_model is not null) m_modelDesk = Instantiate(packs, DeskTemplate);
            yield return null;
        }

        var modelAnimator = m_model?.GetComponent<Animator>();
        if (m_ameloCameraScript is not null)
        {
            m_ameloCameraScript.m_model = m_model;
            // The head joint is searched for only in the built model; with no model the camera
            // script gets null for all three.
            m_ameloCameraScript.head = m_model is null ? null : FindDescendant(m_model, HeadJoint);
            m_ameloCameraScript.animator = modelAnimator;
        }
        m_modelDeskAnimator = m_modelDesk?.GetComponent<Animator>();
        m_masterMotionData = packs.LoadAsset<MasterMotionData>("master_motiondata");
        if (m_masterMotionData is null) Log.Error("[ARGame]: the motion table master_motiondata is missing");
        yield return null;

        m_listItem.Clear();
        if (m_listItemTemplate.Length > 0 && m_scrollContent is not null && m_masterMotionData is not null)
        {
            var save = SaveData.getInstance();
            var status = (AR_STATUS)m_arStatus;
            foreach (var row in m_masterMotionData.list)
            {
                // A row has to pass both tests, IsListed and then IsPlayable, to get an entry.
                // Only rows that do cost a frame, as the yield comes after AddEntry.
                if (!MotionListing.IsListed(row, m_lastLogin, status,
                    k => MotionListing.OpenEpShopFromItemName(k, save.items.stats, save.shops))) continue;
                if (!MotionListing.IsPlayable(row, status, k => save.items.inventory.getNow(k))) continue;
                AddEntry(packs, row);
                yield return null;
            }
        }
        // Content that fits the viewport needs no arrows: 600 wide in 800 turns scrolling hints
        // off for good. A missing size counts as 0, so with neither size known they are off too.
        // Otherwise the current position decides which arrows show.
        if ((m_rtScrollContent?.Rect?.Size.X ?? 0) <= (m_rtViewport?.Rect?.Size.X ?? 0))
        {
            m_fActiveScroll = false;
            m_arrowLeft?.SetActive(false);
            m_arrowRight?.SetActive(false);
        }
        else if (m_scrollRect?.List is { } list)
        {
            OnScrollValueChanged(list.NormalizedPosition);
        }

        var sound = SoundManager.Instance ?? throw Missing("SoundManager");
        ApplyVolumes(sound);
        // AddEntry only collects the voices; they become playable by key here, before the loading
        // sign goes away.
        foreach (var record in m_soundList) sound.AddSoundData(record);
        NowlodingHide();
    }

    /// <summary>
    /// Builds the template under m_modelRoot, so it inherits the root's scale. Returns null after
    /// logging when the template is missing, and the callers have to cope with that.
    /// </summary>
    private SceneObject? Instantiate(AssetDataManager packs, string template)
    {
        var spec = packs.LoadAsset<NodeSpec>(template);
        if (spec is null)
        {
            Log.Error($"[ARGame]: the template {template} is missing; the scene goes on without it");
            return null;
        }
        var o = ObjectBuilder.BuildTemplate(GameRuntime.Running.Resources, spec, m_modelRoot);
        o.LocalPosition = System.Numerics.Vector3.Zero;
        o.LocalEulerAngles = System.Numerics.Vector3.Zero;
        return o;
    }

    /// <summary>
    /// Searches depth first and returns the first match, so with duplicate names the earlier branch
    /// wins. The root's own name is not compared.
    /// </summary>
    private static SceneObject? FindDescendant(SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            if (FindDescendant(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Makes one menu entry for a row and, if the row names a voice, one sound record. All records
    /// share the group "argm", which OnDestroy relies on to remove them together.
    /// </summary>
    private void AddEntry(AssetDataManager packs, MasterMotionData.Param row)
    {
        var entry = GameRuntime.Running.Resources.Instantiate(m_listItemTemplate, m_scrollContent);
        if (entry is null) return;
        // one name per entry, so that each can be reached by its path
        entry.Name = "Motion" + row.id;
        var item = entry.GetComponent<MotionItem>() ?? entry.AddComponent<MotionItem>();
        item.BindMissing();
        if (item.text is not null) item.text.Value = row.motion_name;
        item.id = row.id;
        var id = row.id;
        // Clearing first leaves the new handler as the button's only listener, so a click plays
        // the motion once.
        item.button?.OnClick.RemoveAllListeners();
        item.button?.OnClick.AddListener(() => OnClickMotionItem(id));
        m_listItem.Add(item);
        var record = new SoundData { key = row.voice_path, group = "argm" };
        // A motion without a voice is already in the list here; it just gets no sound record.
        if (row.voice_path.Length == 0) return;
        record.audioClip = packs.LoadAsset<AudioClip>(row.voice_path);
        if (record.audioClip is null) Log.Error($"[ARGame]: the voice {row.voice_path} of motion {row.id} is missing");
        m_soundList.Add(record);
    }
}
