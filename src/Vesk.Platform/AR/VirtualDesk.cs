using System.Numerics;
using Vesk.Platform.Models;

namespace Vesk.Platform.AR;

/// <summary>
/// The AR mode without a camera: a drawn room with the printed marker lying on a desk, seen from a
/// viewpoint that orbits the marker when the player drags and moves closer or away with the wheel.
/// The marker counts as found while all four of its corners are in view and the viewpoint is above
/// the desk.
/// </summary>
public sealed class VirtualDesk : IArCamera
{
    private static readonly CameraLens Lens = CameraLens.Centred(640, 1136, 50);
    private static readonly Vector3 Focus = new(0, 0.09f, 0);
    private readonly float markerSide;
    private Vector2? lastPointer;

    public VirtualDesk(MarkerDesign marker)
    {
        markerSide = marker.Side;
        Scenery = VirtualRoom.Build(marker);
    }

    public string Name => "the virtual desk";

    /// <summary>Degrees around the marker (0: in front of the print's bottom edge).</summary>
    public float Yaw { get; set; } = 0;

    /// <summary>Degrees above the desk.</summary>
    public float Pitch { get; set; } = 38;

    public float Distance { get; set; } = 0.62f;

    public ModelData? Scenery { get; }

    public bool Open() => true;

    public bool RequestContinuousAutofocus() => false;

    public ArFrame? Take(InputState input)
    {
        if (input.PointerHeld && lastPointer is { } last)
        {
            var delta = input.PointerPosition - last;
            Yaw -= delta.X * 0.35f;
            Pitch = Math.Clamp(Pitch - delta.Y * 0.35f, -20, 85);
        }
        lastPointer = input.PointerHeld ? input.PointerPosition : null;
        if (input.Wheel != 0) Distance = Math.Clamp(Distance * MathF.Pow(0.9f, input.Wheel), 0.12f, 2.5f);
        var (position, rotation) = Viewpoint();
        return new ArFrame(null, MarkerInView(position, rotation), position, rotation, Lens);
    }

    public (Vector3 Position, Quaternion Rotation) Viewpoint()
    {
        var yaw = Yaw * MathF.PI / 180;
        var pitch = Pitch * MathF.PI / 180;
        var position = Focus + Distance * new Vector3(MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
        // looking along local −z at the focus, +y up
        var back = Vector3.Normalize(position - Focus);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, back));
        var up = Vector3.Cross(back, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, back.X, back.Y, back.Z, 0, 0, 0, 0, 1);
        return (position, Quaternion.CreateFromRotationMatrix(m));
    }

    private bool MarkerInView(Vector3 position, Quaternion rotation)
    {
        if (position.Y <= 0.005f) return false;
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        var projection = ModelCamera.FromIntrinsics(Lens.Fx, Lens.Fy, Lens.Cx, Lens.Cy, 0, 0, Lens.Width, Lens.Height, 0.01f, 100);
        var h = markerSide / 2;
        foreach (var corner in new[] { new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h) })
        {
            var clip = Vector4.Transform(new Vector4(corner, 1), view * projection);
            if (clip.W <= 0 || MathF.Abs(clip.X) > clip.W || MathF.Abs(clip.Y) > clip.W) return false;
        }
        return true;
    }

    public void Dispose() { }
}

/// <summary>The virtual desk's room: floor, walls, a desk whose top is the marker's plane, and the marker on it.</summary>
internal static class VirtualRoom
{
    public static ModelData Build(MarkerDesign marker)
    {
        var mesh = new Builder();
        var wood = Rgb(0xB8, 0x86, 0x58);
        var woodSide = Rgb(0x96, 0x6B, 0x45);
        var leg = Rgb(0x70, 0x74, 0x7C);
        mesh.Box(new Vector3(0, -0.015f, 0), new Vector3(0.55f, 0.015f, 0.35f), wood, woodSide);
        foreach (var x in new[] { -0.5f, 0.5f })
            foreach (var z in new[] { -0.3f, 0.3f })
                mesh.Box(new Vector3(x, -0.38f, z), new Vector3(0.02f, 0.35f, 0.02f), leg, leg);
        mesh.Box(new Vector3(0, -0.74f, 0), new Vector3(3, 0.01f, 3), Rgb(0xC9, 0xBF, 0xB0), Rgb(0xC9, 0xBF, 0xB0));
        mesh.Box(new Vector3(0, 0.6f, -1.4f), new Vector3(3, 1.4f, 0.01f), Rgb(0xEE, 0xE6, 0xD8), Rgb(0xEE, 0xE6, 0xD8));
        mesh.Box(new Vector3(-1.6f, 0.6f, 0), new Vector3(0.01f, 1.4f, 3), Rgb(0xE4, 0xDA, 0xCA), Rgb(0xE4, 0xDA, 0xCA));
        // the printed sheet, then the marker's cells just above it
        var side = marker.Side;
        mesh.Quad(new Vector3(0, 0.0005f, 0), side * 0.7f, side * 0.99f, Rgb(0xFA, 0xFA, 0xF7));
        var cells = marker.Cells;
        var n = cells.GetLength(0);
        var cell = side / n;
        for (var row = 0; row < n; row++)
            for (var col = 0; col < n; col++)
                if (cells[row, col])
                    mesh.Quad(new Vector3(-side / 2 + (col + 0.5f) * cell, 0.001f, -side / 2 + (row + 0.5f) * cell),
                        cell / 2, cell / 2, Rgb(0x14, 0x14, 0x18));
        var rest = new JointPose(Vector3.Zero, Quaternion.Identity, Vector3.One);
        return new ModelData("virtual_desk", [new ModelJoint("room", -1, rest, Matrix4x4.Identity)], [mesh.Finish()],
            new Dictionary<string, ModelClip>());
    }

    private static uint Rgb(int r, int g, int b) => (uint)(r | g << 8 | b << 16 | 255 << 24);

    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<uint> colours = new();
        private readonly List<ushort> indices = new();

        /// <summary>A flat rectangle facing up, centred on <paramref name="centre"/> with half sizes along x and z.</summary>
        public void Quad(Vector3 centre, float halfX, float halfZ, uint colour) =>
            Face(centre + new Vector3(-halfX, 0, halfZ), centre + new Vector3(halfX, 0, halfZ), centre + new Vector3(halfX, 0, -halfZ),
                centre + new Vector3(-halfX, 0, -halfZ), colour);

        public void Box(Vector3 c, Vector3 h, uint top, uint side)
        {
            Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
            Face(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), top);
            Face(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), side);
            Face(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), side);
            Face(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), side);
            Face(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), side);
            Face(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), side);
        }

        /// <summary>Four corners counter-clockwise seen from the front.</summary>
        private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, uint colour)
        {
            var start = (ushort)positions.Count;
            positions.AddRange([a, b, c, d]);
            colours.AddRange([colour, colour, colour, colour]);
            indices.AddRange([start, (ushort)(start + 1), (ushort)(start + 2), start, (ushort)(start + 2), (ushort)(start + 3)]);
        }

        public ModelMesh Finish() => new()
        {
            Positions = positions.ToArray(),
            Colours = colours.ToArray(),
            Joints = new int[positions.Count * 4],
            Weights = positions.SelectMany(_ => new[] { 1f, 0, 0, 0 }).ToArray(),
            Indices = indices.ToArray(),
        };
    }
}
