using Vesk.Platform.AR;

namespace Vesk.Platform.Vision;

/// <summary>
/// The lens for the pictures a camera gives: the lens setting, scaled when the pictures are of
/// another size with the same aspect; otherwise (no setting, or one that does not fit) a guess
/// from the picture size. Chosen again whenever the picture size changes.
/// </summary>
internal sealed class LensChoice(CameraLens? setting, PictureFaults faults)
{
    public CameraLens Current { get; private set; }

    public CameraLens For(string source, int width, int height)
    {
        if (Current.Width == width && Current.Height == height) return Current;
        if (setting is not { } lens)
        {
            Current = CameraLens.Guess(width, height);
            Log.Info($"[AR]: {source} gives pictures of {width} × {height}; no lens setting, a lens of {CameraLens.GuessedDiagonalDegrees}° " +
                $"diagonal is assumed (fx {Current.Fx:F0})");
            return Current;
        }
        if (lens.ScaledTo(width, height) is { } scaled) return Current = scaled;
        Current = CameraLens.Guess(width, height);
        faults.Add(ArCameraProblem.LensSetting,
            $"[AR]: {source} gives pictures of {width} × {height}, the lens setting is for {lens.Width} × {lens.Height}; a lens guessed from the " +
            $"picture size is used (fx {Current.Fx:F0})");
        return Current;
    }
}
