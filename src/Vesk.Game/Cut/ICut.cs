namespace Strata.Cut;

public delegate void CutStartEventListener();

public delegate void CutEndEventListener();

/// <summary>
/// One step of a screen, run frame by frame by a <see cref="CutManager"/>. The hooks are called in
/// a fixed order over the cut's life: onCreate when added, postChange whenever it becomes the
/// current cut, onFirstFrame before its first onUpdate, onUpdate every frame it runs, isFinish
/// after every frame, then preChange and onRemove when it is taken out.
/// </summary>
public abstract class ICut
{
    private static readonly CutStartEventListener NoStartHandler = () => { };
    private static readonly CutEndEventListener NoEndHandler = () => { };

    /// <summary>Identity inside the manager; −1 until added. Managers compare cuts by this value.</summary>
    public int id = -1;

    public bool flagEnd;

    /// <summary>A parallel cut runs alongside the current cut instead of taking the screen.</summary>
    public bool flagParallel;

    /// <summary>True until the first update has been performed.</summary>
    public bool flagFirst = true;

    public CutStartEventListener OnCutStart = NoStartHandler;
    public CutEndEventListener OnCutEnd = NoEndHandler;

    public abstract void onCreate();

    public abstract void onUpdate();

    public abstract void onRemove();

    public abstract void onFirstFrame();

    public abstract void preChange();

    public abstract void postChange();

    public abstract bool isFinish();

    public bool isParallel() => flagParallel;

    public void setID(int set_num) => id = set_num;

    public int getID() => id;

    public void setCutEnd(bool end) => flagEnd = end;
}

/// <summary>The base every concrete cut derives from: hooks that do nothing, finished once <see cref="ICut.flagEnd"/> is set.</summary>
public class CutInterface : ICut
{
    public override void onCreate() { }

    public override void onUpdate() { }

    public override void onRemove() { }

    public override void onFirstFrame() { }

    public override void preChange() { }

    public override void postChange() { }

    public override bool isFinish() => flagEnd;
}
