using System.Numerics;
using Vesk.Platform;
using Vesk.Platform.Animation;
using Vesk.Platform.Models;

namespace Vesk.AR;

/// <summary>
/// Turns the heroine's face towards the viewer: every frame after animation it measures how far the
/// viewpoint lies to her left or right and poses the face-turn state at the matching time.
/// </summary>
public sealed class AmeloCamera : Component
{
    public const string MODEL_ANIMATOR_LAYER_FACEREVISION = "FaceRevisionLayer";
    public const string MODEL_ANIMATOR_WAIT_FR_KEY = "FaceRevision";

    public bool m_fOn { get; set; } = true;
    public SceneObject? m_model { get; set; }
    public SceneObject? m_head { get; set; }
    public SceneObject? m_camera { get; set; }
    public Animator? m_animator { get; set; }
    public bool m_fActiveFix { get; set; } = true;

    public SceneObject? head { get => m_head; set => m_head = value; }
    public Animator? animator { get => m_animator; set => m_animator = value; }
    public bool fActiveFix { get => m_fActiveFix; set => m_fActiveFix = value; }

    /// <summary>The last pose time computed (kept as computed, even outside 0…1).</summary>
    public float LastTime { get; private set; } = 0.5f;

    protected override void LateUpdate()
    {
        if (!m_fActiveFix || m_head is null || m_camera is null || m_animator is null) return;
        var layer = FaceLayer(m_animator);
        if (layer < 0) return;
        m_animator.SetFloat("NouseMouseSpeed", 0);
        var t = m_fOn && m_model is not null ? PoseTime(m_model, m_head, m_camera) : 0.5f;
        LastTime = t;
        m_animator.Play(MODEL_ANIMATOR_WAIT_FR_KEY, layer, t);
    }

    /// <summary>The layer named like the face-turn state, else the layer that holds that state.</summary>
    private static int FaceLayer(Animator animator)
    {
        var byName = animator.LayerIndex(MODEL_ANIMATOR_WAIT_FR_KEY);
        if (byName >= 0) return byName;
        return animator.Loaded?.Layers.FindIndex(l => l.States.Any(s => s.Name == MODEL_ANIMATOR_WAIT_FR_KEY)) ?? -1;
    }

    /// <summary>
    /// t = 0.5 − b / 180, where b is the viewpoint's signed angle from her forward direction plus the
    /// difference of her and her head's yaw; t is capped at 1 when b &lt; 0 and at 0.5 otherwise.
    /// </summary>
    public static float PoseTime(SceneObject model, SceneObject head, SceneObject viewpoint)
    {
        var modelPosition = Transform3D.WorldPosition(model);
        var d = Transform3D.WorldPosition(viewpoint) - modelPosition;
        var v = new Vector3(d.X, modelPosition.Y, d.Z);
        var f = Transform3D.Forward(model);
        var s = Vector3.Cross(f, v).Y < 0 ? -1f : 1f;
        var a = AngleDegrees(f, v);
        var yawDifference =
            Transform3D.EulerDegrees(Transform3D.WorldRotation(model)).Y - Transform3D.EulerDegrees(Transform3D.WorldRotation(head)).Y;
        // yaws run 0…360: a head turned slightly right (359°) must count as −1°, not as a full turn
        if (yawDifference > 180) yawDifference -= 360;
        else if (yawDifference <= -180) yawDifference += 360;
        var b = s * a + yawDifference;
        var t = 0.5f - b / 180;
        return b < 0 ? MathF.Min(t, 1.0f) : MathF.Min(t, 0.5f);
    }

    private static float AngleDegrees(Vector3 a, Vector3 b)
    {
        var lengths = a.Length() * b.Length();
        if (lengths < 1e-9f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1, 1)) * 180 / MathF.PI;
    }
}
