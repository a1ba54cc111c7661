using Strata.Cut;

namespace Strata.Cut_SimpleTemplate;

/// <summary>
/// A cut wrapped in a start effect and an end effect (typically fades), which it inserts into its
/// manager directly in front of itself: the start effect when it is added, the end effect the
/// first time it is found finished. It is removed once the end effect has run.
/// </summary>
public class SimpleEffectCut : CutInterface
{
    public ICut? StartCut;
    public ICut? EndedCut;
    public CutManager? Manager;
    public bool isAddEndedEffect;

    /// <summary>Sets the manager this cut lives in and its effects; either effect may be null.</summary>
    public void setInOutEffect(CutManager set_manager, ICut? start_eff, ICut? ended_eff)
    {
        Manager = set_manager;
        StartCut = start_eff;
        EndedCut = ended_eff;
    }

    public override void onCreate()
    {
        base.onCreate();
        if (StartCut is not null) Manager?.addCutFront(StartCut, this);
    }

    public override bool isFinish()
    {
        if (!flagEnd) return false;
        if (isAddEndedEffect || EndedCut is null || Manager is null) return true;
        Manager.addCutFront(EndedCut, this);
        isAddEndedEffect = true;
        return false;
    }
}
