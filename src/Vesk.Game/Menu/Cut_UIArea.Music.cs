/*
 * Polled from onUpdate, this chooses a tune only while the channel is idle, so stopping the music
 * is enough to make the next update pick again by save.isPickup().
 */
using Vesk.Common.AssetManagement;
using Vesk.Platform;
using Vesk.Platform.Audio;

namespace VeskProjectCode;

public sealed partial class Cut_UIArea
{
    public const string MusicNormal = "bgm_001";
    public const string MusicPickup = "bgm_002";

    /// <summary>Starts the menu music when the channel is idle: the probability-change tune while a change runs.</summary>
    private void KeepMusicPlaying()
    {
        var bgm = parent.sndMng.bgm;
        if (bgm is null || bgm.IsPlaying) return;
        var name = save.isPickup() ? MusicPickup : MusicNormal;
        var clip = AssetDataManager.Instance?.LoadAsset<AudioClip>(name);
        if (clip is null)
        {
            if (!musicMissingLogged) parent.ReportMissingAsset("common", "the music " + name);
            musicMissingLogged = true;
            return;
        }
        musicMissingLogged = false;
        parent.sndMng.playBGM(clip);
    }

    /// <summary>
    /// Set by a failed load and cleared by a good one: the load is retried at each update, but a
    /// missing tune is reported once.
    /// </summary>
    private bool musicMissingLogged;
}
