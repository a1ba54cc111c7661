/*
 * Builds the heroine's rig: a skeleton of named joints, body parts grouped by material, and the
 * clips handed in. Build adds the joints first, because AddBody and AddHead look them up by name
 * and place most shapes from their rest positions. Both get their parts through Part, which keeps
 * one part per material, and fill them with limbs, lofts and ellipsoids tied to one joint each.
 * Shapes are given in figure coordinates, not relative to the joint. OnSurface and Out place the
 * flat details of the face, the bangs and the star on curved surfaces.
 */
using System.Numerics;

namespace Vesk.Content.Art.Model;

/// <summary>
/// The heroine as a low-poly toon figure in metres, standing on the origin and facing +Z, coloured
/// from her drawing palette. Her left is +X. The head joint is "faceLine_C_j".
/// </summary>
internal static class HeroineModel
{
    public const string HeadJoint = "faceLine_C_j";

    public static Rig Build(IEnumerable<Clip> clips)
    {
        // Spine and thighs both hang from the hips, so a clip's lift raises the whole figure, feet
        // included, and not just the upper body.
        var rig = new Rig { LiftJoint = "hips_C_j" };
        // Each offset is relative to the parent, and parents are added before children because
        // GlbWriter creates the nodes in this order. Added up, the hips rest at a height of 0.80,
        // the chest at 1.06 and the head joint at 1.28.
        rig.Add("root_C_j", null, Vector3.Zero);
        rig.Add("hips_C_j", "root_C_j", new(0, 0.80f, 0));
        rig.Add("spine_C_j", "hips_C_j", new(0, 0.10f, 0));
        rig.Add("chest_C_j", "spine_C_j", new(0, 0.16f, 0));
        rig.Add("neck_C_j", "chest_C_j", new(0, 0.16f, 0));
        rig.Add(HeadJoint, "neck_C_j", new(0, 0.06f, 0));
        rig.Add("hair_C_j", HeadJoint, new(0, 0.08f, -0.09f));
        rig.Add("bow_C_j", HeadJoint, new(-0.10f, 0.19f, 0.0f));
        // Her left is +X, so multiplying the sideways offsets by x mirrors one set of numbers for
        // both sides.
        foreach (var (side, x) in new[] { ("L", 1f), ("R", -1f) })
        {
            rig.Add($"upperArm_{side}_j", "chest_C_j", new(0.15f * x, 0.12f, 0));
            rig.Add($"foreArm_{side}_j", $"upperArm_{side}_j", new(0.02f * x, -0.24f, 0));
            rig.Add($"hand_{side}_j", $"foreArm_{side}_j", new(0.005f * x, -0.21f, 0));
            rig.Add($"thigh_{side}_j", "hips_C_j", new(0.075f * x, -0.04f, 0));
            rig.Add($"shin_{side}_j", $"thigh_{side}_j", new(0, -0.35f, 0));
            rig.Add($"foot_{side}_j", $"shin_{side}_j", new(0, -0.35f, 0));
        }
        AddBody(rig);
        AddHead(rig);
        rig.Clips.AddRange(clips);
        return rig;
    }

    private static Vector4 Colour(Role role)
    {
        var c = Ink.Colour(Outfit.Uniform)[role];
        return new Vector4(c.Red / 255f, c.Green / 255f, c.Blue / 255f, 1);
    }

    /// <summary>
    /// Finds the part with this material name or adds it. For an existing part the role and flags
    /// passed in are ignored, so the first call decides them: the ribbon asked for in AddHead is
    /// the one AddBody made. Shapes that need other flags need another name, which is why the
    /// unshaded face is not part of "skin" though both use the same role.
    /// </summary>
    private static MeshPart Part(Rig rig, string material, Role role, bool outlined = true, bool shaded = true)
    {
        var existing = rig.Parts.FirstOrDefault(p => p.Material == material);
        if (existing is not null) return existing;
        var part = new MeshPart(material, Colour(role), outlined, shaded);
        rig.Parts.Add(part);
        return part;
    }

    private static void AddBody(Rig rig)
    {
        var hips = rig.IndexOf("hips_C_j");
        var spine = rig.IndexOf("spine_C_j");
        var chest = rig.IndexOf("chest_C_j");
        var neck = rig.IndexOf("neck_C_j");
        var skin = Part(rig, "skin", Role.Skin);
        var jacket = Part(rig, "blazer", Role.Jacket);
        var shirt = Part(rig, "shirt", Role.Shirt);
        var skirt = Part(rig, "skirt", Role.Skirt);
        var plaid = Part(rig, "skirt_line", Role.SkirtLine, outlined: false);
        var ribbon = Part(rig, "ribbon", Role.Ribbon);
        var buttons = Part(rig, "button", Role.Button, outlined: false);
        var socks = Part(rig, "sock", Role.Jacket);
        var shoes = Part(rig, "shoe", Role.Shoe);

        // Both ends are hidden: the lower one inside the collar, which closes at 1.235, and the
        // upper one inside the head, whose underside is at about 1.27.
        skin.Limb(neck, new(0, 1.19f, -0.005f), new(0, 1.30f, -0.005f), 0.036f, 0.034f);

        // the blazer from its hem over the hips up to the shoulders, in two pieces that bend at the spine
        jacket.Loft(spine, new (Vector3, float, float)[]
        {
            (new(0, 0.74f, 0), 0.140f, 0.100f), (new(0, 0.82f, 0), 0.128f, 0.088f), (new(0, 0.95f, 0), 0.122f, 0.082f),
                (new(0, 1.0f, 0), 0.126f, 0.085f),
        });
        // The chest piece overlaps the spine piece from 0.91 to 1.0, so bending opens no gap. Each
        // end is tucked inside the other piece: at 0.91 the chest ring is 0.121 wide against about
        // 0.124, and at 1.0 the spine ring is 0.126 against about 0.130.
        jacket.Loft(chest, new (Vector3, float, float)[]
        {
            (new(0, 0.91f, 0), 0.121f, 0.081f), (new(0, 0.95f, 0), 0.123f, 0.083f), (new(0, 1.06f, 0), 0.138f, 0.092f),
                (new(0, 1.16f, 0), 0.150f, 0.088f),
            (new(0, 1.21f, 0), 0.130f, 0.075f), (new(0, 1.235f, 0), 0.07f, 0.05f),
        });
        // white shirt front in the blazer's V opening, and the ribbon tie
        shirt.Ellipsoid(chest, new(0, 1.16f, 0.068f), new(0.042f, 0.06f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f));
        // Loops and tails come in mirrored pairs, so x and the angle change sign together. The
        // loops rise towards their outer ends and the tails below spread apart.
        ribbon.Ellipsoid(chest, new(-0.032f, 1.165f, 0.092f), new(0.032f, 0.018f, 0.012f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f), 6, 10);
        ribbon.Ellipsoid(chest, new(0.032f, 1.165f, 0.092f), new(0.032f, 0.018f, 0.012f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f), 6, 10);
        ribbon.Ellipsoid(chest, new(-0.014f, 1.125f, 0.095f), new(0.012f, 0.032f, 0.008f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.25f), 6, 8);
        ribbon.Ellipsoid(chest, new(0.014f, 1.125f, 0.095f), new(0.012f, 0.032f, 0.008f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f), 6, 8);
        ribbon.Ellipsoid(chest, new(0, 1.163f, 0.099f), new(0.012f, 0.012f, 0.01f), null, 5, 8);
        // The limit of 0.95 is the same as in Front, so a button's joint and its depth change
        // together: the one at 1.02 follows the chest, those at 0.93 and 0.84 the spine.
        foreach (var y in new[] { 1.02f, 0.93f, 0.84f })
            buttons.Ellipsoid(y > 0.95f ? chest : spine, new(0.038f, y, Front(y) + 0.002f), new(0.009f, 0.009f, 0.005f), null, 4, 8);

        // pleated skirt from the waist to above the knee, with two plaid bands near the hem
        skirt.Loft(hips, new (Vector3, float, float)[]
        {
            (new(0, 0.56f, 0), 0.205f, 0.165f), (new(0, 0.70f, 0), 0.165f, 0.125f), (new(0, 0.80f, 0), 0.125f, 0.090f),
        }, 24, Pleats, capBottom: false, capTop: true);
        // The bands use the same segment count and Pleats as the skirt, so they follow its folds.
        // Their radii have to stay just outside it: at 0.60 the skirt is about 0.194 wide and the
        // band about 0.196. A change to the skirt's rings means changing these too.
        foreach (var (y, r) in new[] { (0.60f, 0.195f), (0.575f, 0.20f) })
            plaid.Loft(hips, new (Vector3, float, float)[] { (new(0, y - 0.004f, 0), r + 0.002f, r - 0.038f),
                (new(0, y + 0.004f, 0), r + 0.0005f, r - 0.0395f) }, 24, Pleats, false, false);

        foreach (var (side, x) in new[] { ("L", 1f), ("R", -1f) })
        {
            var thigh = rig.IndexOf($"thigh_{side}_j");
            var shin = rig.IndexOf($"shin_{side}_j");
            var foot = rig.IndexOf($"foot_{side}_j");
            var upperArm = rig.IndexOf($"upperArm_{side}_j");
            var foreArm = rig.IndexOf($"foreArm_{side}_j");
            var hand = rig.IndexOf($"hand_{side}_j");
            var hip = rig.RestPosition(thigh);
            var knee = rig.RestPosition(shin);
            var ankle = rig.RestPosition(foot);
            skin.Limb(thigh, hip + new Vector3(0, -0.06f, 0), knee, 0.062f, 0.046f);
            skin.Limb(shin, knee, knee + new Vector3(0, -0.12f, 0), 0.046f, 0.043f);
            // The sock starts where the bare shin ends and is 2 mm wider there, so its top edge
            // closes over the skin.
            socks.Limb(shin, knee + new Vector3(0, -0.12f, 0), ankle, 0.045f, 0.032f);
            shoes.Ellipsoid(foot, ankle + new Vector3(0, -0.035f, 0.035f), new(0.042f, 0.032f, 0.082f), null, 6, 12);

            var shoulder = rig.RestPosition(upperArm);
            var elbow = rig.RestPosition(foreArm);
            var wrist = rig.RestPosition(hand);
            jacket.Limb(upperArm, shoulder, elbow, 0.045f, 0.038f);
            jacket.Limb(foreArm, elbow, wrist + new Vector3(0, 0.02f, 0), 0.038f, 0.040f);
            // The cuff is narrower than the sleeve and reaches 15 mm below it, which leaves a
            // strip of shirt showing at the wrist.
            shirt.Limb(foreArm, wrist + new Vector3(0, 0.025f, 0), wrist + new Vector3(0, 0.005f, 0), 0.034f, 0.034f);
            skin.Ellipsoid(hand, wrist + new Vector3(0, -0.045f, 0), new(0.024f, 0.048f, 0.034f), null, 6, 10);
            skin.Ellipsoid(hand, wrist + new Vector3(-0.004f * x, -0.03f, 0.03f), new(0.012f, 0.03f, 0.012f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f), 4, 8);
        }
    }

    private static float Front(float y) => y > 0.95f ? 0.092f : 0.086f;

    /// <summary>
    /// Factor on the skirt's radius, from 1 to 1.035. At 15 degrees, |sin 120°| is 0.866 and the
    /// factor about 1.03.
    /// </summary>
    private static float Pleats(float theta) => 1 + 0.035f * MathF.Abs(MathF.Sin(theta * 8));

    private static void AddHead(Rig rig)
    {
        var head = rig.IndexOf(HeadJoint);
        var hairJoint = rig.IndexOf("hair_C_j");
        var bowJoint = rig.IndexOf("bow_C_j");
        // Centre of the skull, at (0, 1.39, 0.005); face, hair and star are all placed from it.
        var centre = rig.RestPosition(head) + new Vector3(0, 0.11f, 0.005f);
        var radii = new Vector3(0.118f, 0.122f, 0.112f);

        // the face stays evenly lit, as in her drawings; the details on it are flat anyway
        var face = Part(rig, "face", Role.Skin, shaded: false);
        var hair = Part(rig, "hair", Role.Hair);
        var hairShade = Part(rig, "hair_shadow", Role.HairShadow);
        var white = Part(rig, "eye_white", Role.EyeWhite, outlined: false, shaded: false);
        var irisDark = Part(rig, "iris", Role.IrisTop, outlined: false, shaded: false);
        var irisLight = Part(rig, "iris_light", Role.IrisBottom, outlined: false, shaded: false);
        var pupil = Part(rig, "pupil", Role.Pupil, outlined: false, shaded: false);
        var lash = Part(rig, "lash", Role.Lash, outlined: false, shaded: false);
        var blush = Part(rig, "blush", Role.Blush, outlined: false, shaded: false);
        var mouth = Part(rig, "mouth", Role.MouthInside, outlined: false, shaded: false);
        var ribbon = Part(rig, "ribbon", Role.Ribbon);
        var star = Part(rig, "star", Role.Star);

        // face: slightly pointed towards the chin
        face.Ellipsoid(head, centre, radii, null, 14, 24);
        // This lower ellipsoid pushes the chin forward: 0.10 below the centre the skull's front
        // lies at 0.064 and this one at 0.086.
        face.Ellipsoid(head, centre + new Vector3(0, -0.055f, 0.025f), new(0.078f, 0.07f, 0.08f), null, 8, 16);

        // eyes laid on the face surface: white, dark iris, light lower iris, pupil, highlight, upper lash line
        foreach (var x in new[] { 0.045f, -0.045f })
        {
            // The layers show in the right order only because their fronts, offset plus depth,
            // step outwards: white 6 mm, dark iris 8, light iris and pupil 8.5, highlight 9.
            // Changing an offset or a depth alone can bury a layer.
            var eye = OnSurface(centre, radii, x, -0.012f, out var facing);
            white.Ellipsoid(head, eye, new(0.026f, 0.032f, 0.006f), facing, 6, 12);
            irisDark.Ellipsoid(head, eye + Out(facing, 0.002f), new(0.019f, 0.028f, 0.006f), facing, 6, 12);
            irisLight.Ellipsoid(head, eye + Out(facing, 0.0035f) + Vector3.Transform(new(0, -0.01f, 0), facing),
                new(0.014f, 0.014f, 0.005f), facing, 5, 10);
            pupil.Ellipsoid(head, eye + Out(facing, 0.0045f) + Vector3.Transform(new(0, 0.002f, 0), facing),
                new(0.008f, 0.012f, 0.004f), facing, 5, 10);
            // The sideways shift is not mirrored, so the highlight sits towards her left in both
            // eyes.
            white.Ellipsoid(head, eye + Out(facing, 0.006f) + Vector3.Transform(new(0.006f, 0.011f, 0), facing),
                new(0.0055f, 0.0055f, 0.003f), facing, 4, 8);
            // The tilt is multiplied on the right, so it turns the lash within the eye's own plane
            // before facing is applied. Its sign flips with x, which lowers the outer end on both
            // sides.
            lash.Ellipsoid(head, eye + Out(facing, 0.003f) + Vector3.Transform(new(0, 0.029f, 0), facing), new(0.03f, 0.005f, 0.005f),
                facing * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, x > 0 ? -0.12f : 0.12f), 4, 10);
            lash.Ellipsoid(head, OnSurface(centre, radii, x * 1.05f, 0.042f, out var browFacing), new(0.022f, 0.0035f, 0.004f),
                browFacing * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, x > 0 ? -0.1f : 0.1f), 4, 8);
            blush.Ellipsoid(head, OnSurface(centre, radii, x * 1.35f, -0.048f, out var cheek), new(0.02f, 0.009f, 0.004f), cheek, 4, 10);
        }
        // Centre and radii repeat those of the chin ellipsoid above and have to change with them,
        // or the mouth sinks in or floats.
        mouth.Ellipsoid(head, OnSurface(centre + new Vector3(0, -0.055f, 0.025f), new(0.078f, 0.07f, 0.08f), 0, -0.008f, out var lips),
            new(0.014f, 0.006f, 0.004f), lips, 4, 10);

        // hair: a shell over the skull open at the face, bangs over the forehead, side locks, and the long back hair
        var shell = radii + new Vector3(0.014f);
        // The test is false for directions in front, below the hairline and not too far to the
        // side, which leaves the face open. Straight ahead, (0, 0, 1), is cut and the crown, (0,
        // 1, 0), is kept.
        hair.Ellipsoid(head, centre + new Vector3(0, 0.008f, -0.004f), shell, null, 14, 24,
            d => !(d.Z > 0.28f && d.Y < 0.42f && MathF.Abs(d.X) < 0.76f));
        // Nine locks from x = −0.104 to 0.104. The middle one is upright and the others lean more
        // the further out they are, up to 0.4 radians, with their lower tips towards the middle.
        for (var i = -4; i <= 4; i++)
        {
            var x = i * 0.026f;
            var lock_ = OnSurface(centre, shell * 0.98f, x, 0.055f, out var facing);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -i * 0.1f);
            hair.Ellipsoid(head, lock_, new(0.026f, 0.048f, 0.018f), facing * tilt, 6, 10);
        }
        foreach (var x in new[] { 1f, -1f })
        {
            hair.Ellipsoid(head, centre + new Vector3(0.112f * x, -0.06f, 0.03f), new(0.022f, 0.11f, 0.03f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.08f * x), 8, 12);
            // The side locks above stay fixed to the head, while this and the back hair belong to
            // the hair joint and swing when a clip turns it.
            hairShade.Ellipsoid(hairJoint, centre + new Vector3(0.085f * x, -0.22f, -0.07f), new(0.05f, 0.17f, 0.05f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.05f * x), 8, 12);
        }
        hair.Ellipsoid(hairJoint, centre + new Vector3(0, -0.2f, -0.1f), new(0.13f, 0.24f, 0.06f), null, 10, 18);
        hairShade.Ellipsoid(hairJoint, centre + new Vector3(0, -0.36f, -0.11f), new(0.1f, 0.1f, 0.045f), null, 8, 14);

        // red bow on her right, star pin on her left
        var bow = rig.RestPosition(bowJoint);
        ribbon.Ellipsoid(bowJoint, bow + new Vector3(-0.03f, 0.012f, 0), new(0.042f, 0.026f, 0.018f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), 6, 10);
        ribbon.Ellipsoid(bowJoint, bow + new Vector3(0.03f, 0.012f, 0), new(0.042f, 0.026f, 0.018f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f), 6, 10);
        ribbon.Ellipsoid(bowJoint, bow + new Vector3(0, 0.008f, 0.004f), new(0.014f, 0.016f, 0.016f), null, 5, 8);
        var pin = OnSurface(centre, shell, 0.075f, 0.065f, out var pinFacing);
        StarPin(star, head, pin + Out(pinFacing, 0.004f), pinFacing, 0.026f);
    }

    /// <summary>The point of an ellipsoid's front surface above (x, y) from its centre, and the rotation that faces out there.</summary>
    private static Vector3 OnSurface(Vector3 centre, Vector3 radii, float x, float y, out Quaternion facing)
    {
        var u = x / radii.X;
        var v = y / radii.Y;
        // The clamp gives z = 0 instead of NaN when (x, y) lies outside the outline; the result is
        // then not on the surface, so callers keep within it. For an eye at (0.045, −0.012) on the
        // skull, z is 0.103.
        var z = radii.Z * MathF.Sqrt(MathF.Max(0, 1 - u * u - v * v));
        // The normal is the ellipsoid's gradient, which differs from the direction out of the
        // centre when the radii differ. Yaw and pitch then turn +Z onto it; the pitch is negated
        // because a positive turn about X looks down. The same eye faces about 21 degrees sideways
        // and 5 down.
        var normal = Vector3.Normalize(new Vector3(x / (radii.X * radii.X), y / (radii.Y * radii.Y), z / (radii.Z * radii.Z)));
        facing = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(normal.X, normal.Z), -MathF.Asin(normal.Y), 0);
        return centre + new Vector3(x, y, z);
    }

    private static Vector3 Out(Quaternion facing, float distance) => Vector3.Transform(new Vector3(0, 0, distance), facing);

    /// <summary>A five-pointed star of small ellipsoid rays.</summary>
    private static void StarPin(MeshPart part, int joint, Vector3 at, Quaternion facing, float size)
    {
        part.Ellipsoid(joint, at, new(size * 0.35f, size * 0.35f, size * 0.2f), facing, 5, 10);
        for (var k = 0; k < 5; k++)
        {
            var angle = 2 * MathF.PI * k / 5;
            // Rays stand 72 degrees apart, the first pointing up in the pin's own plane. Each
            // reaches from 0.08 to 0.92 of size, so its inner end is hidden in the middle
            // ellipsoid.
            var spin = facing * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            part.Ellipsoid(joint, at + Vector3.Transform(new Vector3(0, size * 0.5f, 0), spin),
                new(size * 0.16f, size * 0.42f, size * 0.12f), spin, 4, 8);
        }
    }
}
