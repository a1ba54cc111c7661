using System.Numerics;

namespace Vesk.Content.Art.Model;

/// <summary>
/// The triangles of one material, each vertex bound to one joint. Shapes are added in the rig's rest
/// space; outlined parts get a dark shell drawn behind them for the ink line, shaded parts a baked cel shade.
/// </summary>
internal sealed class MeshPart(string material, Vector4 colour, bool outlined = true, bool shaded = true)
{
    public string Material { get; } = material;
    public Vector4 Colour { get; } = colour;
    public bool Outlined { get; } = outlined;
    public bool Shaded { get; } = shaded;
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<int> Joints { get; } = new();
    public List<int> Indices { get; } = new();

    private int Vertex(Vector3 position, Vector3 normal, int joint)
    {
        Positions.Add(position);
        Normals.Add(Vector3.Normalize(normal));
        Joints.Add(joint);
        return Positions.Count - 1;
    }

    /// <summary>
    /// An ellipsoid; <paramref name="keep"/> (given the unit direction in the shape's own frame) drops
    /// the quads it rejects, which cuts caps and shells out of it.
    /// </summary>
    public MeshPart Ellipsoid(int joint, Vector3 centre, Vector3 radii, Quaternion? rotation = null, int rings = 10, int segments = 16,
        Func<Vector3, bool>? keep = null)
    {
        var turn = rotation ?? Quaternion.Identity;
        var first = Positions.Count;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                var local = unit * radii;
                var normal = unit / radii;
                Vertex(centre + Vector3.Transform(local, turn), Vector3.Transform(normal, turn), joint);
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                if (keep is not null)
                {
                    var phi = MathF.PI * (r + 0.5f) / rings;
                    var theta = 2 * MathF.PI * (s + 0.5f) / segments;
                    if (!keep(new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta)))) continue;
                }
                var a = first + r * (segments + 1) + s;
                var b = a + segments + 1;
                Quad(a, b, b + 1, a + 1);
            }
        return this;
    }

    /// <summary>
    /// A closed tube through horizontal elliptical rings (centre, x radius, z radius), bottom to top;
    /// <paramref name="flare"/> scales the radius around the ring (pleats), given the angle.
    /// </summary>
    public MeshPart Loft(int joint, IReadOnlyList<(Vector3 Centre, float Rx, float Rz)> rings, int segments = 20, Func<float, float>? flare = null,
        bool capBottom = true, bool capTop = true)
    {
        for (var r = 1; r < rings.Count; r++)
            if (rings[r].Centre.Y <= rings[r - 1].Centre.Y) throw new ArgumentException("[Content] loft rings must rise from bottom to top");
        var first = Positions.Count;
        for (var r = 0; r < rings.Count; r++)
        {
            var (c, rx, rz) = rings[r];
            var below = rings[Math.Max(r - 1, 0)];
            var above = rings[Math.Min(r + 1, rings.Count - 1)];
            var rise = above.Centre.Y - below.Centre.Y;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var k = flare?.Invoke(theta) ?? 1;
                var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
                var spread = (above.Rx - below.Rx) * dir.X * dir.X + (above.Rz - below.Rz) * dir.Z * dir.Z;
                var normal = new Vector3(dir.X / rx, 0, dir.Z / rz) * MathF.Max(rx, rz) + new Vector3(0, rise != 0 ? -spread / rise : 0, 0);
                Vertex(c + new Vector3(dir.X * rx * k, 0, dir.Z * rz * k), normal, joint);
            }
        }
        for (var r = 0; r + 1 < rings.Count; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = first + r * (segments + 1) + s;
                var b = a + segments + 1;
                Quad(a, a + 1, b + 1, b);
            }
        if (capBottom) Cap(joint, rings[0].Centre, first, segments, -Vector3.UnitY);
        if (capTop) Cap(joint, rings[^1].Centre, first + (rings.Count - 1) * (segments + 1), segments, Vector3.UnitY);
        return this;
    }

    /// <summary>A tapered round tube from <paramref name="from"/> to <paramref name="to"/> with rounded ends.</summary>
    public MeshPart Limb(int joint, Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int segments = 12)
    {
        var axis = to - from;
        var length = axis.Length();
        var turn = FromUp(axis / length);
        var rings = new List<(Vector3, float, float)>();
        for (var i = 0; i <= 4; i++)
        {
            var t = i / 4f;
            var r = radiusFrom + (radiusTo - radiusFrom) * t;
            rings.Add((new Vector3(0, length * t, 0), r, r));
        }
        var start = Positions.Count;
        Loft(joint, rings, segments, capBottom: false, capTop: false);
        for (var v = start; v < Positions.Count; v++)
        {
            Positions[v] = from + Vector3.Transform(Positions[v], turn);
            Normals[v] = Vector3.Transform(Normals[v], turn);
        }
        Ellipsoid(joint, from, new Vector3(radiusFrom), turn, 6, segments);
        Ellipsoid(joint, to, new Vector3(radiusTo), turn, 6, segments);
        return this;
    }

    /// <summary>A box with flat faces.</summary>
    public MeshPart Box(int joint, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var turn = rotation ?? Quaternion.Identity;
        var h = size / 2;
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var corners = new[] { n + u + v, n - u + v, n - u - v, n + u - v }
                .Select(c => Vertex(centre + Vector3.Transform(c * h, turn), Vector3.Transform(n, turn), joint)).ToArray();
            Quad(corners[0], corners[1], corners[2], corners[3]);
        }
        return this;
    }

    /// <summary>The rotation that carries +Y onto <paramref name="direction"/>.</summary>
    public static Quaternion FromUp(Vector3 direction)
    {
        var d = Vector3.Dot(Vector3.UnitY, direction);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    private void Cap(int joint, Vector3 centre, int ring, int segments, Vector3 normal)
    {
        var middle = Vertex(centre, normal, joint);
        var rim = new int[segments + 1];
        for (var s = 0; s <= segments; s++) rim[s] = Vertex(Positions[ring + s], normal, joint);
        for (var s = 0; s < segments; s++)
            if (normal.Y > 0) Triangle(middle, rim[s], rim[s + 1]);
            else Triangle(middle, rim[s + 1], rim[s]);
    }

    // faces wind counter-clockwise seen from outside (the glTF front face)
    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void Triangle(int a, int b, int c)
    {
        // the rings at a pole collapse into one point: drop the empty triangles there
        if (Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]).LengthSquared() < 1e-16f) return;
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }
}
