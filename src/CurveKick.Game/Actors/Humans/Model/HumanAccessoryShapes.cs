/*
 * Builds the low-poly geometry of one accessory per call by appending primitives to a mesh draft
 * that the caller owns. Draw first turns the skin's proportions into a set of head and torso
 * measures, then a switch on the accessory's type adds the pieces, with Band as its helper for
 * strips round the head and HumanoidBuilder.FaceZ placing pieces on the face. Sizes written as
 * fractions of those measures follow the skin, while bare numbers stay the same on every skin.
 * Nothing is kept between calls, so the result depends only on the skin, the accessory and the
 * main colour passed in.
 */
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Actors.Humans;

namespace CurveKick.Game.Actors.Humans.Model;

/// <summary>
/// The shapes of the accessories, each in the local space of the bone it rides on (see
/// <see cref="HumanAccessory.Slot"/>): the head (origin at the neck, the head's egg from 0 to its
/// height, face towards +z), the torso (0 at the waist up to the shoulders), the pelvis, or the
/// right hand (the palm's middle just below the origin, the arm hanging along −y). Colours go into
/// the vertices, so a piece of several colours is still one mesh.
/// </summary>
internal static class HumanAccessoryShapes
{
    /// <summary>
    /// The cosine of 22.5°, which is the ratio of an octagon's centre-to-face distance to its
    /// centre-to-corner distance. Dividing a half width by it gives the corner radius whose flat
    /// faces lie at that half width: 0.15 becomes about 0.162.
    /// </summary>
    private const float OctagonFace = 0.92388f;

    /// <summary>
    /// Appends the piece to the draft in bone space and applies no bone transform. The main colour
    /// arrives already resolved, so the cases use it directly; the accessory's raw Color is read
    /// only as a fallback for second colours.
    /// </summary>
    public static void Draw(LowPolyMeshDraft d, HumanSkinDefinition skin, HumanAccessory a, Color main)
    {
        var p = skin.Proportions;
        float hw = p.HeadWidth, hh = p.HeadHeight, hd = p.HeadDepth;
        // The bone's origin is at the neck, so the head's middle is half its height up. The radii
        // are half extents, and scaling them by a little over 1 gives shells that clear the head.
        var headCentre = new Vector3(0, hh * 0.5f, 0);
        var headRadii = new Vector3(hw, hh, hd) * 0.5f;
        // Gives a further colour by index. A list that is too short and an empty entry both end in
        // the fallback, but a negative index would pass the bounds test in ColorAt and throw, so
        // callers must keep it at 0 or more.
        Color X(int i, string fallback = "#FFFFFF") => Color.FromHex(a.ColorAt(i, fallback));
        // Here x is a length but y is a fraction of the head's height. That is why the cases place
        // a piece at hh * 0.56 and pass a plain 0.56 for the same height.
        float FaceZ(float x, float y) => HumanoidBuilder.FaceZ(skin, x, y);
        float th = p.TorsoHeight, td = p.TorsoDepth, sw = p.ShoulderWidth;
        // Pieces on top of the head sit on a hood when there is one.
        float lift = skin.Has(HumanAccessoryType.Hood) ? 1.2f : 1f;
        // Scales a point away from the head's centre on all three axes, and leaves it alone when
        // the lift is 1. With a hood, a foot at 0.86 of the head's height moves to 0.5 + 0.36 ×
        // 1.2 = 0.932. The factor goes with the hood's own radii of 1.16 to 1.25 times the head's,
        // so change them together. Only the position is scaled, so the piece keeps its size.
        Vector3 OnTop(Vector3 at) => headCentre + (at - headCentre) * lift;

        // There is no default case: a type that isn't listed adds nothing to the draft and raises
        // no error.
        switch (a.Type)
        {
            case HumanAccessoryType.Cap:
                // The crown narrows upwards and leans back a little, while the peak below it is
                // centred in front of the head at the height where the crown starts.
                d.Prism(new Vector3(0, hh * 0.8f, -hd * 0.04f), new Vector3(0, hh * 1.12f, -hd * 0.06f),
                    new Vector2(hw * 0.56f, hd * 0.56f), new Vector2(hw * 0.4f, hd * 0.4f), 8, main, 22.5f);
                d.TaperedBox(new Vector3(0, hh * 0.8f, hd * 0.52f), 0.025f, new Vector2(hw * 0.8f, hd * 0.42f), new Vector2(hw * 0.78f, hd * 0.4f), main);
                break;
            case HumanAccessoryType.CowboyHat:
                d.Prism(new Vector3(0, hh * 0.86f, 0), new Vector3(0, hh * 0.88f, 0), new Vector2(hw * 0.95f, hd * 0.9f), new Vector2(hw * 0.95f, hd * 0.9f), 12, main);
                // The crown starts at 0.88, exactly where the brim's thin disc ends, so the two
                // must be moved together.
                d.Prism(new Vector3(0, hh * 0.88f, 0), new Vector3(0, hh * 1.3f, 0), new Vector2(hw * 0.5f, hd * 0.5f), new Vector2(hw * 0.42f, hd * 0.38f), 8, main, 22.5f);
                break;
            case HumanAccessoryType.Headband:
                Band(d, p, 0.74f, 1.12f, 0.03f, main);
                break;
            case HumanAccessoryType.Beard:
                d.Ellipsoid(new Vector3(0, hh * 0.2f, hd * 0.3f), new Vector3(hw * 0.38f, hh * 0.22f, hd * 0.24f), main);
                break;
            case HumanAccessoryType.Mustache:
                d.Box(new Vector3(0, hh * 0.34f, FaceZ(0f, 0.34f) + 0.01f), new Vector3(hw * 0.36f, hh * 0.06f, 0.04f), main);
                break;
            case HumanAccessoryType.Ponytail:
                d.Ellipsoid(new Vector3(0, hh * 0.72f, -hd * 0.52f), new Vector3(0.05f, 0.05f, 0.05f), main, 0);
                d.Ellipsoid(new Vector3(0, hh * 0.42f, -hd * 0.62f), new Vector3(0.065f, hh * 0.3f, 0.065f), main);
                break;
            case HumanAccessoryType.Bun:
                d.Ellipsoid(new Vector3(0, hh * 1.02f, -hd * 0.22f), new Vector3(0.085f), main);
                break;
            case HumanAccessoryType.Glasses:
                foreach (var side in new[] { -1f, 1f })
                {
                    // The face curves back towards the sides, so each lens asks for the depth at
                    // its own x; the bridge below asks at x = 0.
                    float ex = side * hw * 0.2f;
                    d.Box(new Vector3(ex, hh * 0.56f, FaceZ(ex, 0.56f) + 0.02f), new Vector3(hw * 0.2f, hh * 0.16f, 0.02f), main);
                }
                d.Box(new Vector3(0, hh * 0.58f, FaceZ(0f, 0.58f) + 0.02f), new Vector3(hw * 0.14f, 0.02f, 0.02f), main);
                break;
            case HumanAccessoryType.Eyepatch:
            {
                float ex = -hw * 0.2f;
                d.Box(new Vector3(ex, hh * 0.56f, FaceZ(ex, 0.56f) + 0.01f), new Vector3(hw * 0.17f, hh * 0.17f, 0.03f), main);
                // The strap runs slightly higher than the patch's middle, 0.6 against 0.56, and
                // stays thin so that the patch reads as the wider piece.
                Band(d, p, 0.6f, 1.054f, 0.01f, main);
                break;
            }
            case HumanAccessoryType.Antennae:
                foreach (var side in new[] { -1f, 1f })
                {
                    var foot = new Vector3(side * hw * 0.2f, hh * 0.94f, 0);
                    d.Prism(foot, foot + new Vector3(0, hh * 0.4f, 0), new Vector2(0.014f), new Vector2(0.012f), 5, main);
                    // The ball's colour is the first extra colour, then the accessory's own
                    // colour, then white. The test is on the raw Color, so an accessory that names
                    // no colour gets a white ball even though its stalk is drawn in main.
                    d.Ellipsoid(foot + new Vector3(0, hh * 0.42f, 0), new Vector3(0.04f), X(0, a.Color.Length > 0 ? a.Color : "#FFFFFF"), 0);
                }
                break;
            case HumanAccessoryType.Helmet:
                d.Ellipsoid(headCentre + new Vector3(0, 0.02f, -0.01f), headRadii * 1.3f, main);
                // The dark pane is an ellipsoid inside the shell, pushed forward until only its
                // front shows. It reaches 0.62 + 0.72 = 1.34 head radii in z, against 1.3 for the
                // shell, so making the shell deeper would swallow it.
                d.Ellipsoid(headCentre + new Vector3(0, 0.03f, headRadii.Z * 0.62f), new Vector3(headRadii.X * 0.95f, headRadii.Y * 0.72f, headRadii.Z * 0.72f), X(0, "#27324A"));
                d.Torus(new Vector3(0, -0.01f, 0), hw * 0.48f, 0.045f, 12, 5, main);
                break;
            case HumanAccessoryType.CrestHelmet:
            {
                // The predicate keeps the upper part of the shell; the cheek pieces and the neck
                // guard drawn next hang below that edge.
                d.EllipsoidPart(headCentre + new Vector3(0, hh * 0.06f, -0.01f), headRadii * new Vector3(1.12f, 1f, 1.12f), main, n => n.Y > -0.15f);
                foreach (var side in new[] { -1f, 1f })
                    d.Box(new Vector3(side * hw * 0.53f, hh * 0.36f, hd * 0.12f), new Vector3(0.03f, hh * 0.34f, hd * 0.34f), main);
                d.TaperedBox(new Vector3(0, hh * 0.28f, -hd * 0.56f), hh * 0.25f, new Vector2(hw * 0.8f, 0.04f), new Vector2(hw * 0.7f, 0.04f), main);
                var crest = X(0, "#C0392B");
                for (int k = -3; k <= 3; k++)
                {
                    // Seven blocks stand 24° apart, from −72° to 72° about the top. The sine goes
                    // into z, so the crest runs from the back of the head (k = −3) to the front,
                    // and the cosine lowers its ends.
                    float ang = k * 24f * MathUtil.Deg2Rad;
                    var onTop = headCentre + new Vector3(0, hh * 0.06f, -0.01f) + new Vector3(0, MathF.Cos(ang) * headRadii.Y * 1.08f, MathF.Sin(ang) * headRadii.Z * 1.12f);
                    d.Box(onTop + new Vector3(0, 0.06f, 0), new Vector3(0.05f, 0.13f, 0.075f), crest);
                }
                break;
            }
            case HumanAccessoryType.Nemes:
            {
                var stripe = X(0, "#1F4E9E");
                // Keeps the cloth above the lower edge and cuts a window in the front: parts that
                // face forwards are dropped unless they are also high up, which leaves the brow
                // covered and the face free.
                d.EllipsoidPart(headCentre + new Vector3(0, 0.02f, -0.02f), headRadii * new Vector3(1.12f, 1f, 1.1f), main, n => n.Y > -0.1f && !(n.Z > 0.3f && n.Y < 0.55f));
                for (int k = 0; k < 3; k++)
                    d.Torus(new Vector3(0, hh * (0.62f + k * 0.1f), -0.02f), hw * (0.56f - k * 0.04f), 0.012f, 14, 3, stripe);
                foreach (var side in new[] { -1f, 1f })
                    for (int k = 0; k < 6; k++)
                    {
                        // The step down equals the height of each block, 0.075, so the six blocks
                        // form a strip without gaps. The parity of k alternates the two colours,
                        // starting with main, and the width shrinks from 0.11 to 0.09.
                        float y = hh * 0.55f - k * 0.075f;
                        d.Box(new Vector3(side * hw * 0.5f, y, hd * 0.08f), new Vector3(0.11f - k * 0.004f, 0.075f, 0.05f), (k & 1) == 0 ? main : stripe);
                    }
                d.TaperedBox(new Vector3(0, -0.12f, -hd * 0.42f), hh * 0.7f, new Vector2(hw * 0.7f, 0.05f), new Vector2(hw * 0.9f, 0.06f), main);
                break;
            }
            case HumanAccessoryType.WizardHat:
            {
                d.Prism(new Vector3(0, hh * 0.82f, 0), new Vector3(0, hh * 0.85f, 0), new Vector2(hw * 0.88f), new Vector2(hw * 0.88f), 12, main);
                d.Prism(new Vector3(0, hh * 0.85f, 0), new Vector3(0, hh * 0.95f, 0), new Vector2(hw * 0.52f), new Vector2(hw * 0.49f), 10, X(0, "#F5C542"));
                var at = new Vector3(0, hh * 0.95f, 0);
                float r = hw * 0.49f;
                for (int k = 0; k < 4; k++)
                {
                    // Each segment begins at the point and radius where the last one ended, so the
                    // cone has no breaks. The backward step grows with k (0, 0.035, 0.07, 0.105),
                    // which bends the hat more and more towards its tip.
                    var next = at + new Vector3(0, hh * 0.28f, -0.035f * k);
                    float rn = r * 0.68f;
                    // The last segment closes to a point, with a further nudge up and back; the
                    // others stay open cones with 0.68 of the radius they began with.
                    if (k == 3) d.Rod(at, next + new Vector3(0, 0.05f, -0.05f), r, 0f, 10, main);
                    else d.Prism(at, next, new Vector2(r), new Vector2(rn), 10, main);
                    at = next; r = rn;
                }
                break;
            }
            case HumanAccessoryType.SantaHat:
            {
                var trim = X(0, "#F7F7F2");
                d.Torus(new Vector3(0, hh * 0.8f, -0.01f), hw * 0.54f, 0.045f, 12, 5, trim);
                d.Prism(new Vector3(0, hh * 0.8f, -0.01f), new Vector3(0, hh * 1.05f, -0.04f), new Vector2(hw * 0.54f), new Vector2(hw * 0.36f), 10, main);
                // Starts from the previous section's end centre and end radius, as the tail below
                // does with this one. Change a shared value in both places or the hat comes apart.
                d.Prism(new Vector3(0, hh * 1.05f, -0.04f), new Vector3(0.02f, hh * 1.18f, -0.15f), new Vector2(hw * 0.36f), new Vector2(hw * 0.17f), 10, main);
                // The tail ends lower than it starts, at 1.08 against 1.18 of the head's height,
                // so it droops behind the head, and the bobble hangs at its end.
                d.Rod(new Vector3(0.02f, hh * 1.18f, -0.15f), new Vector3(0.05f, hh * 1.08f, -0.3f), hw * 0.17f, 0f, 8, main);
                d.Ellipsoid(new Vector3(0.05f, hh * 1.06f, -0.31f), new Vector3(0.055f), trim, 0);
                break;
            }
            case HumanAccessoryType.Beanie:
                // Only the cap of the ellipsoid is kept, and the ring that follows forms the
                // rolled edge round its lower rim.
                d.EllipsoidPart(headCentre + new Vector3(0, hh * 0.1f, -0.01f), headRadii * new Vector3(1.08f, 0.92f, 1.08f), main, n => n.Y > 0.25f);
                d.Torus(new Vector3(0, hh * 0.7f, -0.01f), hw * 0.5f, 0.035f, 12, 4, X(0, a.Color.Length > 0 ? a.Color : "#333333"), new Vector3(1f, 1.4f, 1f));
                break;
            case HumanAccessoryType.Hood:
                // Round the head and over the neck, open at the face.
                d.EllipsoidPart(headCentre + new Vector3(0, 0.01f, -hd * 0.06f), headRadii * new Vector3(1.25f, 1.16f, 1.2f), main,
                    n => !(n.Z > 0.25f && MathF.Abs(n.Y) < 0.62f && MathF.Abs(n.X) < 0.78f) && n.Y > -0.75f);
                break;
            case HumanAccessoryType.EyeMask:
                // The band lies over the eyes, so the loop below draws them again in front of it.
                // They take the skin's eye colour and not one from the accessory.
                Band(d, p, 0.56f, 1.035f, 0.04f, main);
                foreach (var side in new[] { -1f, 1f })
                {
                    float ex = side * hw * 0.2f;
                    d.Box(new Vector3(ex, hh * 0.56f, FaceZ(ex, 0.56f) + 0.02f), new Vector3(hw * 0.1f, hh * 0.08f, 0.02f), Color.FromHex(skin.Colors.Eyes));
                }
                break;
            case HumanAccessoryType.FaceMask:
                // The three limits keep the front, drop what lies above the middle of the face so
                // that the eyes stay free, and stop short of the underside of the chin.
                d.EllipsoidPart(headCentre, headRadii * 1.05f, main, n => n.Z > -0.1f && n.Y < 0.02f && n.Y > -0.8f);
                break;
            case HumanAccessoryType.Horn:
            {
                // Only the foot is lifted by a hood; the segments are added from there, so the
                // horn has the same length with or without one.
                var foot = OnTop(new Vector3(0, hh * 0.86f, hd * 0.3f));
                // Must be of unit length, since the loop multiplies it by 0.055: four segments
                // then make a horn 0.22 long.
                var dir = Vector3.Normalize(new Vector3(0, 0.85f, 0.55f));
                float r = 0.045f;
                for (int k = 0; k < 4; k++)
                {
                    var next = foot + dir * 0.055f;
                    // Every segment starts with the radius the last one ended with, 0.78 of the
                    // one before, and the fourth runs to a point. The colours alternate, so the
                    // horn looks banded.
                    d.Rod(foot, next, r, k == 3 ? 0f : r * 0.78f, 6, (k & 1) == 0 ? main : X(0, a.Color.Length > 0 ? a.Color : "#FFFFFF"));
                    foot = next; r *= 0.78f;
                }
                break;
            }
            case HumanAccessoryType.Ears:
                foreach (var side in new[] { -1f, 1f })
                {
                    var c = OnTop(new Vector3(side * hw * 0.38f, hh * 0.95f, -hd * 0.05f));
                    d.Ellipsoid(c, new Vector3(0.075f, 0.075f, 0.03f), main, 0);
                    // The inner ear is drawn only when the accessory lists a further colour. The
                    // white fallback then matters just for an entry that is empty.
                    if (a.Colors.Count > 0) d.Ellipsoid(c + new Vector3(0, 0, 0.02f), new Vector3(0.045f, 0.045f, 0.015f), X(0), 0);
                }
                break;
            case HumanAccessoryType.PointyEars:
                foreach (var side in new[] { -1f, 1f })
                {
                    var foot = OnTop(new Vector3(side * hw * 0.3f, hh * 0.86f, -hd * 0.05f));
                    // The tip is set from the foot after the lift, so a hood moves the ear
                    // outwards without stretching it.
                    var tip = foot + new Vector3(side * 0.05f, 0.15f, -0.01f);
                    d.Rod(foot, tip, 0.05f, 0f, 5, main);
                    if (a.Colors.Count > 0) d.Rod(foot + new Vector3(0, 0.02f, 0.03f), tip + new Vector3(0, -0.03f, 0.025f), 0.022f, 0f, 4, X(0));
                }
                break;
            case HumanAccessoryType.Mane:
            {
                int count = 7;
                for (int k = 0; k < count; k++)
                {
                    // The seven tufts run from −50°, above the brow, over the crown at about 0°
                    // and down to 130° at the back of the neck. The minus sign on the sine below
                    // is what makes growing angles go backwards.
                    float ang = (-50f + k * 30f) * MathUtil.Deg2Rad;
                    var at = OnTop(headCentre + new Vector3(0, MathF.Cos(ang) * headRadii.Y, -MathF.Sin(ang) * headRadii.Z));
                    // Cycles through main and then the extra colours: with two extras the tufts go
                    // main, 0, 1, main, 0, 1, main. With none, the remainder is 0 each time, so X
                    // isn't called with an index of −1.
                    var colour = k % (a.Colors.Count + 1) == 0 ? main : X(k % (a.Colors.Count + 1) - 1);
                    d.Box(at + new Vector3(0, 0.02f, -0.01f), new Vector3(0.08f, 0.12f, 0.09f), colour);
                }
                break;
            }
            case HumanAccessoryType.Comb:
                for (int k = -1; k <= 1; k++)
                    d.Ellipsoid(OnTop(new Vector3(0, hh * 1.02f + (k == 0 ? 0.03f : 0f), k * hd * 0.17f)), new Vector3(0.03f, 0.07f, 0.05f), main, 0);
                break;
            case HumanAccessoryType.Beak:
            {
                float z = FaceZ(0f, 0.36f);
                // The base is sunk 0.02 behind the face's surface so that no gap shows where the
                // beak meets the curved head.
                d.Rod(new Vector3(0, hh * 0.36f, z - 0.02f), new Vector3(0, hh * 0.32f, z + 0.12f), 0.06f, 0f, 6, main);
                d.Ellipsoid(new Vector3(0, hh * 0.2f, FaceZ(0f, 0.2f) + 0.01f), new Vector3(0.035f, 0.06f, 0.03f), X(0, "#E53935"), 0);
                break;
            }
            case HumanAccessoryType.Petals:
            {
                const int n = 12;
                // Uses the larger of width and height, so the ring clears the head on both axes
                // whatever its shape.
                float ring = MathF.Max(hw, hh) * 0.62f;
                for (int k = 0; k < n; k++)
                {
                    float ang = k * MathF.Tau / n;
                    var dir = new Vector3(MathF.Cos(ang), MathF.Sin(ang), 0);
                    // The extra 0.04 follows the petal's direction, so its long side points
                    // outwards: the one at 0° has radii of 0.11 by 0.07, the one at 90° has 0.07
                    // by 0.11. The count must stay even, or two petals of the same colour would
                    // meet where the ring closes.
                    d.Ellipsoid(headCentre + dir * ring + new Vector3(0, 0, hd * 0.1f), new Vector3(0.07f + 0.04f * MathF.Abs(dir.X), 0.07f + 0.04f * MathF.Abs(dir.Y), 0.025f),
                        (k & 1) == 0 ? main : X(0, a.Color.Length > 0 ? a.Color : "#FFFFFF"), 0);
                }
                break;
            }
            case HumanAccessoryType.Headset:
                for (int k = 0; k <= 8; k++)
                {
                    // Nine blocks, 22.5° apart, arch from one side of the head over the top to the
                    // other, where the ear pads below sit.
                    float ang = (180f * k / 8f) * MathUtil.Deg2Rad;
                    var at = headCentre + new Vector3(-MathF.Cos(ang) * headRadii.X * 1.1f, MathF.Sin(ang) * headRadii.Y * 1.1f, 0);
                    d.Box(at, new Vector3(0.05f, 0.05f, 0.05f), main);
                }
                foreach (var side in new[] { -1f, 1f })
                    d.Ellipsoid(headCentre + new Vector3(side * headRadii.X * 1.05f, -0.02f, 0), new Vector3(0.05f, 0.09f, 0.09f), X(0, a.Color.Length > 0 ? a.Color : "#222222"), 0);
                break;
            case HumanAccessoryType.Goatee:
                // The box starts below the chin and widens upwards into it; the three bands that
                // follow narrow as k grows.
                d.TaperedBox(new Vector3(0, -0.08f, FaceZ(0f, 0.1f) - 0.02f), hh * 0.32f, new Vector2(0.04f, 0.04f), new Vector2(0.08f, 0.06f), main);
                for (int k = 0; k < 3; k++)
                    d.Box(new Vector3(0, -0.04f + k * 0.045f, FaceZ(0f, 0.1f) - 0.005f), new Vector3(0.075f - k * 0.008f, 0.01f, 0.05f), X(0, "#C9A227"));
                break;
            case HumanAccessoryType.Stem:
                d.Rod(OnTop(new Vector3(0, hh * 0.9f, 0)), OnTop(new Vector3(0.03f, hh * 1.18f, -0.03f)), 0.045f, 0.03f, 6, main);
                d.Ellipsoid(OnTop(new Vector3(0.1f, hh * 1.02f, 0)), new Vector3(0.08f, 0.015f, 0.05f), X(0, "#3FA34D"), 0);
                break;
            case HumanAccessoryType.Horns:
                foreach (var side in new[] { -1f, 1f })
                {
                    var foot = new Vector3(side * hw * 0.26f, hh * 0.9f, hd * 0.08f);
                    var mid = foot + new Vector3(side * 0.04f, 0.07f, 0);
                    d.Rod(foot, mid, 0.035f, 0.025f, 6, main);
                    // Takes over the first part's end point and end radius of 0.025, then leans
                    // forwards to a point.
                    d.Rod(mid, mid + new Vector3(side * 0.005f, 0.06f, 0.025f), 0.025f, 0f, 6, main);
                }
                break;
            case HumanAccessoryType.Plate:
                d.Box(new Vector3(0, hh * 0.74f, FaceZ(0f, 0.74f) + 0.035f), new Vector3(hw * 0.34f, hh * 0.11f, 0.02f), main);
                break;
            case HumanAccessoryType.Brows:
                d.Box(new Vector3(0, hh * 0.68f, FaceZ(0f, 0.68f) + 0.01f), new Vector3(hw * 0.6f, hh * 0.06f, 0.035f), main);
                break;
            case HumanAccessoryType.Markers:
                foreach (var side in new[] { -1f, 1f })
                {
                    // Just outside the widest point of the head, so the thin tiles lie on its
                    // sides. The four 0.05 tiles are offset by 0.025 each way and meet in the
                    // middle; tiles 0 and 3 are diagonal to each other, which gives the chequered
                    // disc.
                    var c = headCentre + new Vector3(side * (headRadii.X + 0.004f), hh * 0.06f, 0);
                    for (int q = 0; q < 4; q++)
                        d.Box(c + new Vector3(0, (q < 2 ? 1 : -1) * 0.025f, ((q & 1) == 0 ? 1 : -1) * 0.025f), new Vector3(0.012f, 0.05f, 0.05f), (q == 0 || q == 3) ? main : X(0, "#111111"));
                }
                break;
            case HumanAccessoryType.EyeRings:
                foreach (var side in new[] { -1f, 1f })
                {
                    float ex = side * hw * 0.21f;
                    // The centre is 0.02 behind the face and the depth radius is 0.03, so just
                    // 0.01 of the ring stands out.
                    d.Ellipsoid(new Vector3(ex, hh * 0.54f, FaceZ(ex, 0.54f) - 0.02f), new Vector3(hw * 0.14f, hh * 0.13f, 0.03f), main, 0);
                }
                break;
            case HumanAccessoryType.Visor:
                // Keeps the front of a shell slightly larger than the head; the light eye slits
                // are then set off from the face so they show on it.
                d.EllipsoidPart(headCentre, headRadii * 1.045f, main, n => n.Z > 0.15f && n.Y < 0.7f && n.Y > -0.85f);
                foreach (var side in new[] { -1f, 1f })
                {
                    float ex = side * hw * 0.19f;
                    d.Box(new Vector3(ex, hh * 0.57f, FaceZ(ex, 0.57f) + 0.03f), new Vector3(hw * 0.15f, hh * 0.05f, 0.02f), X(0, "#D6F6FF"));
                }
                break;

            // On the torso.
            case HumanAccessoryType.Cape:
            {
                float z = -td * 0.5f - 0.03f;
                // The box is given by the middle of its base and its height, so starting at −0.48
                // and adding 0.48 to the torso's height puts the top edge at the shoulders. The
                // first size is the hem, the second the narrower top.
                d.TaperedBox(new Vector3(0, -0.48f, z), th + 0.48f, new Vector2(sw * 1.15f, 0.025f), new Vector2(sw * 0.92f, 0.025f), main);
                // The lining lies on the side towards the body and is 0.02 shorter at both hem and
                // top, so it doesn't show past the outer cloth.
                d.TaperedBox(new Vector3(0, -0.46f, z + 0.016f), th + 0.44f, new Vector2(sw * 1.08f, 0.01f), new Vector2(sw * 0.86f, 0.01f), X(0, a.Color.Length > 0 ? a.Color : "#222222"));
                d.Box(new Vector3(0, th - 0.01f, 0), new Vector3(sw * 0.95f, 0.03f, td * 1.05f), main);
                break;
            }
            case HumanAccessoryType.Backpack:
                // Half the depth of 0.14 is added to the offset, so the pack's front touches the
                // back of the torso. The pocket's middle at 0.145 puts it on the outer face.
                d.Box(new Vector3(0, th * 0.55f, -td * 0.5f - 0.07f), new Vector3(sw * 0.72f, th * 0.78f, 0.14f), main);
                d.Box(new Vector3(0, th * 0.6f, -td * 0.5f - 0.145f), new Vector3(sw * 0.42f, th * 0.3f, 0.01f), X(0, "#3D7BD9"));
                break;
            case HumanAccessoryType.Tie:
                d.Box(new Vector3(0, th * 0.9f, td * 0.5f + 0.012f), new Vector3(0.06f, 0.05f, 0.03f), main);
                d.TaperedBox(new Vector3(0, th * 0.3f, td * 0.5f + 0.01f), th * 0.57f, new Vector2(0.085f, 0.02f), new Vector2(0.05f, 0.02f), main);
                break;
            case HumanAccessoryType.ChestLight:
                d.Ellipsoid(new Vector3(0, th * 0.68f, td * 0.46f), new Vector3(0.065f, 0.065f, 0.03f), main, 1);
                break;
            case HumanAccessoryType.Bag:
                // Both the sack and its strap are white, whatever colours the accessory names.
                d.Ellipsoid(new Vector3(-sw * 0.12f, th * 0.62f, -td * 0.5f - 0.16f), new Vector3(0.21f, 0.25f, 0.17f), Color.White);
                d.Rod(new Vector3(-sw * 0.12f, th * 0.86f, -td * 0.5f - 0.16f), new Vector3(sw * 0.22f, th, -td * 0.1f), 0.025f, 0.025f, 5, Color.White);
                break;
            case HumanAccessoryType.Collar:
            {
                var ring = X(0, "#1F4E9E");
                // The scale squashes the ring to 0.35 of its height and stretches it sideways to
                // suit shoulders that are wider than they are deep.
                d.Torus(new Vector3(0, th * 0.97f, 0), sw * 0.3f, 0.07f, 14, 4, main, new Vector3(1.5f, 0.35f, 1f));
                d.Torus(new Vector3(0, th * 0.93f, 0.005f), sw * 0.42f, 0.04f, 14, 4, ring, new Vector3(1.4f, 0.35f, 1f));
                break;
            }
            case HumanAccessoryType.Buttons:
                for (int k = 0; k < 3; k++)
                    d.Ellipsoid(new Vector3(0, th * (0.3f + 0.22f * k), td * 0.5f + 0.005f), new Vector3(0.035f, 0.035f, 0.02f), main, 0);
                break;

            // On the pelvis.
            case HumanAccessoryType.Belt:
            {
                // Uses the waist's width but the torso's depth, turned into corner radii, with
                // 0.012 added to keep the belt off the body's surface. The eight sides and the
                // 22.5° turn below belong to this conversion.
                var r = new Vector2(p.WaistWidth * 0.5f / OctagonFace + 0.012f, p.TorsoDepth * 0.5f / OctagonFace + 0.012f);
                d.Prism(new Vector3(0, p.PelvisHeight * 0.72f, 0), new Vector3(0, p.PelvisHeight * 1.02f, 0), r, r, 8, main, 22.5f, false, false);
                d.Box(new Vector3(0, p.PelvisHeight * 0.87f, p.TorsoDepth * 0.5f + 0.02f), new Vector3(0.08f, 0.06f, 0.02f), X(0, "#C9A227"));
                break;
            }

            // In the right hand.
            case HumanAccessoryType.Wand:
            {
                var grip = new Vector3(0, -p.HandSize * 0.45f, 0);
                // The arm hangs along −y, so the wand is laid mostly along +z to point forwards
                // from the hand. The rod begins 0.06 behind the grip so that it passes through the
                // palm.
                var tip = grip + new Vector3(0, -0.05f, 0.36f);
                d.Rod(grip + new Vector3(0, 0.02f, -0.06f), tip, 0.014f, 0.01f, 5, main);
                d.Ellipsoid(tip, new Vector3(0.04f), X(0, "#FFD84A"), 0);
                break;
            }
            case HumanAccessoryType.FoamHand:
            {
                var palm = new Vector3(0, -p.HandSize * 0.6f, 0.02f);
                d.Box(palm + new Vector3(0, -0.08f, 0), new Vector3(0.16f, 0.2f, 0.07f), main);
                // The finger extends along −y, in line with the hanging arm, and so points upwards
                // once the arm is raised. The smaller block beside the palm is the thumb.
                d.Box(palm + new Vector3(0.02f, -0.28f, 0), new Vector3(0.05f, 0.18f, 0.05f), main);
                d.Box(palm + new Vector3(0.09f, -0.1f, 0), new Vector3(0.05f, 0.09f, 0.05f), main);
                break;
            }
            case HumanAccessoryType.Sword:
            {
                var grip = new Vector3(0, -p.HandSize * 0.45f, 0);
                // Handle, guard and blade follow one another along z: −0.06 to 0.04, 0.04 to 0.06,
                // then 0.06 to 0.42. Main colours the blade only; the handle and guard share the
                // first extra colour.
                d.Rod(grip + new Vector3(0, 0, -0.06f), grip + new Vector3(0, 0, 0.04f), 0.02f, 0.02f, 5, X(0, "#6B3E1F"));
                d.Box(grip + new Vector3(0, 0, 0.05f), new Vector3(0.12f, 0.03f, 0.02f), X(0, "#6B3E1F"));
                d.Rod(grip + new Vector3(0, 0, 0.06f), grip + new Vector3(0, -0.04f, 0.42f), 0.03f, 0f, 4, main);
                break;
            }
        }
    }

    // A band round the head at a height (fraction of the head's height), pushed out by a factor.
    private static void Band(LowPolyMeshDraft d, HumanProportions p, float height, float outward, float halfWidth, Color color)
    {
        float hw = p.HeadWidth, hh = p.HeadHeight, hd = p.HeadDepth;
        // Finds how wide the head's ellipsoid is at this height, as a share of its full width. At
        // 0.74 that is √(1 − 0.48²) ≈ 0.877, and an outward factor of 1.12 makes it about 0.98.
        // The lower limit of 0 keeps a height outside 0 to 1 from giving the root of a negative
        // number.
        float k = MathF.Sqrt(MathF.Max(0f, 1f - HumanoidBuilder.Sq((height - 0.5f) / 0.5f))) * outward;
        // The division enlarges the corner radius by about 8%, which keeps the flat sides between
        // the ten corners from cutting into the head.
        var r = new Vector2(hw * 0.5f * k / OctagonFace, hd * 0.5f * k / OctagonFace);
        // The height is a fraction of the head, but the half width is a plain length, so the strip
        // is equally broad on every skin. The upper edge is drawn in by 2%.
        d.Prism(new Vector3(0, hh * height - halfWidth, 0), new Vector3(0, hh * height + halfWidth, 0), r, r * 0.98f, 10, color, 0f, false, false);
    }
}
