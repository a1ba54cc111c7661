namespace Vesk.Platform.UI;

/// <summary>Makes the object's graphic fade in and out, for prompts such as "tap to start".</summary>
public sealed class PulseAlpha : Component
{
    public int PeriodFrames { get; set; } = 90;
    public float MinAlpha { get; set; } = 0.25f;
    public float MaxAlpha { get; set; } = 1f;

    private Graphic? graphic;
    private int frame;

    protected internal override void Start() => graphic = GameObject.GetComponent<Graphic>();

    protected internal override void Update()
    {
        if (graphic is null || PeriodFrames <= 0) return;
        frame = (frame + 1) % PeriodFrames;
        var wave = 0.5f - 0.5f * MathF.Cos(frame * 2 * MathF.PI / PeriodFrames);
        graphic.Alpha = MinAlpha + (MaxAlpha - MinAlpha) * wave;
    }
}
