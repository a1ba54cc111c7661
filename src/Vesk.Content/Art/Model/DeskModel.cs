/*
 * Builds the desk beside the heroine as a rig of two bones, coloured mesh parts and one swaying
 * clip. Build shapes the geometry around the desk's own centre, then moves the finished vertices
 * back to where the root bone already stands.
 */
using System.Numerics;

namespace Vesk.Content.Art.Model;

/// <summary>
/// Her school desk in metres, standing beside her on the origin: a wooden top on a grey steel frame,
/// a book and a small potted plant whose leaves sway in its one clip, "Wait". It stands just behind
/// her, so the two models share one origin.
/// </summary>
internal static class DeskModel
{
    public const string Wait = "Wait";

    private static readonly Vector4 Wood = Rgb(0xC8, 0x93, 0x5E);
    private static readonly Vector4 Steel = Rgb(0x8A, 0x90, 0x9C);
    private static readonly Vector4 Cover = Rgb(0x4F, 0x8F, 0xD8);
    private static readonly Vector4 Paper = Rgb(0xF7, 0xF3, 0xE8);
    private static readonly Vector4 Pot = Rgb(0xE0, 0x7A, 0x5A);
    private static readonly Vector4 Leaf = Rgb(0x6C, 0xB8, 0x5C);

    /// <summary>
    /// Used for both the root bone and the final vertex shift; the two must agree, or the plant
    /// would sway about a point away from its leaves.
    /// </summary>
    private static readonly Vector3 Behind = new(0, 0, -0.42f);

    public static Rig Build()
    {
        var rig = new Rig();
        var root = rig.Add("root_C_j", null, Behind);
        var plant = rig.Add("plant_C_j", "root_C_j", new(0.2f, 0.80f, -0.08f));

        var wood = new MeshPart("wood", Wood);
        var steel = new MeshPart("steel", Steel);
        var cover = new MeshPart("book_cover", Cover);
        var paper = new MeshPart("book_paper", Paper, outlined: false);
        var pot = new MeshPart("pot", Pot);
        var leaf = new MeshPart("leaf", Leaf);
        rig.Parts.AddRange(new[] { wood, steel, cover, paper, pot, leaf });

        wood.Box(root, new(0, 0.72f, 0), new(0.65f, 0.03f, 0.45f));
        steel.Box(root, new(0, 0.665f, 0), new(0.58f, 0.08f, 0.40f));
        // Two x by two z values give four legs, whose tops at 0.66 end inside the steel frame
        // centred at 0.665.
        foreach (var x in new[] { -0.3f, 0.3f })
            foreach (var z in new[] { -0.19f, 0.19f })
                steel.Limb(root, new(x, 0.02f, z), new(x, 0.66f, z), 0.014f, 0.014f, 8);
        steel.Limb(root, new(-0.3f, 0.15f, 0), new(0.3f, 0.15f, 0), 0.01f, 0.01f, 8);

        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        cover.Box(root, new(-0.12f, 0.745f, 0.05f), new(0.17f, 0.018f, 0.23f), tilt);
        // Thinner than the cover, 0.012 against 0.018, so the pages can show only at the book's
        // sides.
        paper.Box(root, new(-0.115f, 0.745f, 0.05f), new(0.165f, 0.012f, 0.232f), tilt);

        // Taking Behind off brings the bone's position into the desk-centred space used for the
        // meshes; the loop below adds it again.
        var plantBase = rig.RestPosition(plant) - Behind;
        pot.Loft(root, new (Vector3, float, float)[] { (new(0.2f, 0.735f, -0.08f), 0.035f, 0.035f), (new(0.2f, 0.80f, -0.08f), 0.048f, 0.048f) }, 14);
        for (var k = 0; k < 5; k++)
        {
            // The right-hand tilt applies first, then the turn of 72° per leaf; leaf 0 is centred
            // about 0.054 up and 0.026 forward.
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * 2 * MathF.PI / 5) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f);
            leaf.Ellipsoid(plant, plantBase + Vector3.Transform(new Vector3(0, 0.06f, 0), spin), new(0.022f, 0.065f, 0.008f), spin, 5, 8);
        }

        // Must follow all the shapes, since vertices added later would miss the shift.
        foreach (var part in rig.Parts)
            for (var v = 0; v < part.Positions.Count; v++) part.Positions[v] += Behind;

        // First and last keys match, so the sway repeats without a jump.
        rig.Clips.Add(new Clip(Wait, new[]
        {
            (0f, new Pose(new Dictionary<string, Vector3> { ["plant_C_j"] = new(0, 0, 4) })),
            (2f, new Pose(new Dictionary<string, Vector3> { ["plant_C_j"] = new(0, 0, -4) })),
            (4f, new Pose(new Dictionary<string, Vector3> { ["plant_C_j"] = new(0, 0, 4) })),
        }));
        return rig;
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);
}
