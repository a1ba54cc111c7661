using System.Numerics;
using Strata.Calculate;
using Vesk.Platform;

namespace Strata;

/// <summary>What a <see cref="MoveGameObject"/> animates.</summary>
public enum ChangeType
{
    /// <summary>Local position.</summary>
    Position = 0,

    /// <summary>Local rotation, as Euler angles in degrees.</summary>
    Rotate = 1,

    /// <summary>Local scale.</summary>
    Scale = 2,
}

public delegate void MoveStartEnevtListener();

public delegate void MoveEndEventListener();

/// <summary>
/// Moves, rotates or scales its object towards a target over a number of frames, after an
/// optional wait, on an ease-out curve. With move length N and wait W the object keeps its value
/// for W frames, takes e(0/N) … e((N − 1)/N) of the way over the next N frames, and on the frame
/// after that the move ends and onEnd is raised without applying a value: callers that need the
/// exact target set it in their onEnd handler.
/// </summary>
public class MoveGameObject : Component
{
    private static readonly MoveStartEnevtListener NoStartHandler = () => { };
    private static readonly MoveEndEventListener NoEndHandler = () => { };

    public ChangeType type;
    public Vector3 targetVector;
    public Vector3 startVector;
    public int waitFrame;

    /// <summary>Frames counted since the move was requested, the wait included.</summary>
    public int nowFrame;

    /// <summary>waitFrame + move length; 0 or less means idle.</summary>
    public int maxFrame;

    public bool isMove;
    public MoveStartEnevtListener onStart = NoStartHandler;
    public MoveEndEventListener onEnd = NoEndHandler;

    /// <summary>
    /// Starts a move to <paramref name="mvPosition"/> over <paramref name="mvFrame"/> frames after
    /// <paramref name="setWait"/> frames, replacing a move under way (whose onEnd is not raised).
    /// A frame count of 0 or less sets the value at once and raises no callback; a move under way
    /// then carries on with its own kind of value.
    /// </summary>
    public void Move(ChangeType mvType, Vector3 mvPosition, int mvFrame, int setWait,
        MoveStartEnevtListener? setStart, MoveEndEventListener? setEnd)
    {
        if (mvFrame <= 0)
        {
            Apply(mvType, mvPosition);
            return;
        }
        type = mvType;
        targetVector = mvPosition;
        startVector = Current();
        waitFrame = setWait;
        nowFrame = 0;
        maxFrame = mvFrame + setWait;
        isMove = false;
        onStart = setStart ?? NoStartHandler;
        onEnd = setEnd ?? NoEndHandler;
        onStart();
    }

    public void Move(Vector3 mvPosition, int mvFrame, int setWait, MoveStartEnevtListener? setStart, MoveEndEventListener? setEnd) =>
        Move(ChangeType.Position, mvPosition, mvFrame, setWait, setStart, setEnd);

    public void Move(Vector3 mvPosition, int mvFrame, int setWait) => Move(mvPosition, mvFrame, setWait, null, null);

    /// <summary>Moves the position by <paramref name="mvVector"/> from where it is now.</summary>
    public void MoveDist(Vector3 mvVector, int mvFrame, int setWait, MoveStartEnevtListener? setStart, MoveEndEventListener? setEnd) =>
        Move(ChangeType.Position, GameObject.LocalPosition + mvVector, mvFrame, setWait, setStart, setEnd);

    public void MoveDist(Vector3 mvVector, int mvFrame, int setWait) => MoveDist(mvVector, mvFrame, setWait, null, null);

    public void setPosition(Vector3 new_position) => Move(ChangeType.Position, new_position, -1, 0, null, null);

    public void setScale(Vector3 new_scale) => Move(ChangeType.Scale, new_scale, -1, 0, null, null);

    public void setRotate(Vector3 new_angle) => Move(ChangeType.Rotate, new_angle, -1, 0, null, null);

    /// <summary>A move requested before the component first ran is dropped.</summary>
    protected override void Start()
    {
        waitFrame = 0;
        nowFrame = 0;
        maxFrame = 0;
        isMove = false;
    }

    protected override void Update()
    {
        if (maxFrame <= 0) return;
        if (nowFrame >= waitFrame) isMove = true;
        if (nowFrame >= maxFrame)
        {
            isMove = false;
            maxFrame = 0;
            onEnd();
        }
        if (isMove)
        {
            var progress = (nowFrame - waitFrame) / (float)(maxFrame - waitFrame);
            Apply(type, startVector + (targetVector - startVector) * CalcFrameNum.EaseOutQuar(progress, 1f));
        }
        nowFrame++;
    }

    private Vector3 Current() => type switch
    {
        ChangeType.Scale => GameObject.LocalScale,
        ChangeType.Rotate => GameObject.LocalEulerAngles,
        _ => GameObject.LocalPosition,
    };

    private void Apply(ChangeType kind, Vector3 value)
    {
        switch (kind)
        {
            case ChangeType.Scale: GameObject.LocalScale = value; break;
            case ChangeType.Rotate: GameObject.LocalEulerAngles = value; break;
            case ChangeType.Position: GameObject.LocalPosition = value; break;
        }
    }
}
