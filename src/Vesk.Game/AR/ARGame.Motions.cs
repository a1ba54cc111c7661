/*
 * Plays motions on the heroine and her desk together, so that both animators start the same state
 * at time 0. Menu clicks go through OnClickMotionItem, which moves the highlight and then calls
 * PlayAnimFromMotionItem; the idle choice in Update calls the latter directly and leaves the
 * highlight alone.
 */
using System.Numerics;
using Vesk.Common;
using Vesk.Platform.Animation;

namespace Vesk.AR;

/// <summary>The AR scene's motions: the wait motion, the listed motions, their voices and the motion menu.</summary>
public sealed partial class ARGame
{
    public void PlayWaitAnim()
    {
        SoundManager.Instance?.StopVoiceAll();
        if (m_model?.GetComponent<Animator>() is { } model) model.Play(MODEL_ANIMATOR_WAIT_ROOT_KEY, BaseLayer(model), 0);
        m_modelDeskAnimator?.Play(MODEL_ANIMATOR_WAIT_ROOT_KEY, 0, 0);
    }

    /// <summary>
    /// Id 12 plays the state "m12". If either animator is missing or the id is not listed, nothing
    /// changes and the running voice goes on.
    /// </summary>
    public void PlayAnimFromMotionItem(int motionItemN)
    {
        if (m_model?.GetComponent<Animator>() is not { } model || m_modelDeskAnimator is null) return;
        if (m_listItem.All(i => i.id != motionItemN)) return;
        SoundManager.Instance?.StopVoiceAll();
        model.Play("m" + motionItemN, BaseLayer(model), 0);
        m_modelDeskAnimator.Play("m" + motionItemN, 0, 0);
    }

    /// <summary>
    /// An id without an entry, such as the -1 from CloseMenu, just clears the highlight.
    /// </summary>
    public void OnClickMotionItem(int motionItemN)
    {
        var item = m_listItem.FirstOrDefault(i => i.id == motionItemN);
        m_lastSelectMotionItem?.SetNormalButton();
        if (item?.button is not null)
        {
            item.SetNormalSelectedButton();
            SoundManager.Instance?.PlaySE(SOUND_BUTTON_PUSH_KEY, 0);
        }
        m_lastSelectMotionItem = item;
        if (item is not null) PlayAnimFromMotionItem(motionItemN);
    }

    public void OnAnimationVoice(int i)
    {
        var row = m_masterMotionData?.list.FirstOrDefault(r => r.id == i);
        if (row is not null) SoundManager.Instance?.PlayVoice(row.voice_path, 0);
    }

    public void OnClickMenu()
    {
        SoundManager.Instance?.PlaySE(SOUND_BUTTON_PUSH_KEY, 0);
        if (m_menu?.ActiveSelf == true) CloseMenu();
        else OpenMenu();
    }

    public void OpenMenu() => m_menu?.SetActive(true);

    public void CloseMenu()
    {
        m_menu?.SetActive(false);
        OnClickMotionItem(-1);
    }

    public void OnScrollValueChanged(Vector2 value)
    {
        // Once loading has found that the list fits, the arrows stay hidden.
        if (!m_fActiveScroll) return;
        var x = value.X;
        m_arrowLeft?.SetActive(x > 0);
        m_arrowRight?.SetActive(x < 1);
    }
}
