/*
 * Assembles low-poly figures and two wearable accessories out of primitive shapes. Build creates
 * the nodes from the pelvis outwards, draws each piece into a LowPolyMeshDraft in its bone's local
 * space, and turns the drafts into renderers through the local functions Part and Kit, which also
 * record them in shared lists. Accessories and anchors come after the limbs because they hang on
 * finished bones. At the end the bones are looked up by their HumanBones paths and everything is
 * handed over in a HumanoidRig, so node names and parents must agree with those paths. Coordinates
 * are y up, z forward, with the left side at negative x.
 */
using System.Numerics;
using CurveKick.Engine;
using CurveKick.Engine.Animation;
using CurveKick.Game.Actors.Humans.Model;

namespace CurveKick.Game.Actors.Humans;

/// <summary>
/// Builds the low-poly humans from their skin definitions: a bone hierarchy (see
/// <see cref="HumanBones"/>) whose bones carry chunky flat-shaded meshes, a big head with hair and
/// accessories, the kit parts in the player's or the opponents' materials, the anchors of the
/// speech bubble (root child 1), the flamingo float and the Christmas hat, a blob shadow and an
/// <see cref="Animator"/> on the root. Also builds the flamingo float and the Christmas hat.
/// </summary>
public static class HumanoidBuilder
{
    // The accessories are modelled for these measures; anchors scale them to each skin.
    private const float HatHeadWidth = 0.40f;
    private const float FloatWaistWidth = 0.36f;
    // Flat faces of an octagon sit at cos(22.5°) of its corner radius.
    private const float OctagonFace = 0.92388f;

    /// <summary>
    /// Builds a human. With <paramref name="detached"/> it is a template outside every scene (to be
    /// instantiated); otherwise it lives in the active scene, under <paramref name="parent"/> when given.
    /// The kit starts as the opponents'; <see cref="HumanoidRig.SetKit"/> switches it.
    /// </summary>
    public static HumanoidRig Build(World world, HumanSkinDefinition skin, Transform? parent = null, bool detached = false,
        AnimatorController? controller = null)
    {
        var b = new Nodes(world, detached);
        var p = skin.Proportions;
        var root = b.Node("Human_" + skin.Id, parent);
        var renderers = new List<MeshRenderer>();
        // Runs parallel to kitParts: entry i of one belongs to entry i of the other, so Kit must
        // add to both.
        var kitRenderers = new List<MeshRenderer>();
        var kitParts = new List<HumanKitPart>();
        var loose = new List<GameObject>();
        var accessories = new List<GameObject>();

        var skinMat = Mat("skin", skin.Colors.Skin);
        // Without a glove colour the hands share the very same material as the rest of the skin.
        var handMat = skin.Colors.Hands.Length > 0 ? Mat("gloves", skin.Colors.Hands) : skinMat;
        var hairMat = Mat("hair", skin.Colors.Hair);
        var shoeMat = Mat("shoes", skin.Colors.Shoes);
        var eyeMat = Mat("eyes", skin.Colors.Eyes);
        if (skin.Colors.EyeGlow) eyeMat.Emission = Color.FromHex(skin.Colors.Eyes).Scaled(0.9f);
        // Both sides' sets are made now, indexed by HumanKitPart, so switching the kit only swaps
        // materials and leaves the meshes alone.
        var playerMats = KitMaterials(skin.Kits.Player, "player");
        var enemyMats = KitMaterials(skin.Kits.Enemy, "enemy");
        // Both kits share one mesh, so only one pattern can be cut into it: the player's if it has
        // one, otherwise the opponents'. Either kit having a pattern is enough to split the shirt.
        var pattern = skin.Kits.Player.HasPattern ? skin.Kits.Player.Pattern : skin.Kits.Enemy.Pattern;
        bool patterned = skin.Kits.Player.HasPattern || skin.Kits.Enemy.HasPattern;

        // Body drafts are drawn in white vertex colours, leaving the colour to the material; that
        // is what lets one mesh serve both kits. Each renderer made here also enters the rig's
        // Renderers.
        MeshRenderer Part(GameObject go, LowPolyMeshDraft draft, Material material)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = draft.ToMesh(go.Name);
            r.Material = material;
            renderers.Add(r);
            return r;
        }
        void Kit(GameObject go, LowPolyMeshDraft draft, HumanKitPart part)
        {
            kitRenderers.Add(Part(go, draft, enemyMats[(int)part]));
            kitParts.Add(part);
        }
        // A kit piece whose pattern quads went to a second draft: that one is worn by a child in the pattern's colour.
        void KitWithPattern(GameObject go, LowPolyMeshDraft draft, LowPolyMeshDraft patternDraft, HumanKitPart part)
        {
            Kit(go, draft, part);
            // An empty pattern draft makes no child, so a plain shirt has a single renderer.
            if (patternDraft.TriangleCount > 0) Kit(b.Node(go.Name + "Pattern", go.Transform), patternDraft, HumanKitPart.Pattern);
        }

        // Child 0: the skeleton.
        var pelvis = b.Node("Pelvis", root.Transform, new Vector3(0, p.HipHeight, 0));
        // Child 1: the speech bubble's anchor, above the head and out of the bones' way.
        var emoji = b.Node("EmojiAnchor", root.Transform, new Vector3(0, p.Height + 0.3f, 0));
        // Child 2: the blob shadow.
        var shadow = b.Node("Shadow", root.Transform, new Vector3(0, 0.01f, 0));

        {
            // The shorts start 6 cm below the pelvis' origin to overlap the tops of the legs. The
            // turn of 22.5° puts a flat face of the octagon to the front, which is what Oct's
            // radii assume.
            var d = new LowPolyMeshDraft();
            d.Prism(new Vector3(0, -0.06f, 0), new Vector3(0, p.PelvisHeight, 0),
                Oct(p.PelvisWidth, p.PelvisDepth), Oct(p.WaistWidth * 0.98f, p.TorsoDepth * 0.98f), 8, Color.White, 22.5f);
            Kit(pelvis, d, HumanKitPart.Shorts);
        }

        var spine = b.Node("MiddleSpine", pelvis.Transform, new Vector3(0, p.PelvisHeight, 0));
        {
            // Two drafts for one shirt: d takes the base colour, pd the quads for which OnShirt
            // answers true.
            var d = new LowPolyMeshDraft();
            var pd = new LowPolyMeshDraft();
            if (patterned)
            {
                // Finer quads, so that the pattern's stripes and bands have edges to follow.
                const int sides = 16;
                // With 16 sides the turn is 180 / 16 = 11.25°, again bringing a flat face to the
                // front; Poly corrects the radii for the same number of sides.
                d.SplitPrism(pd, new Vector3(0, -0.02f, 0), new Vector3(0, p.TorsoHeight, 0),
                    Poly(p.WaistWidth, p.TorsoDepth, sides), Poly(p.ShoulderWidth, p.TorsoDepth * 0.92f, sides), sides, 8,
                    Color.White, 180f / sides, (u, v) => HumanKitPatterns.OnShirt(pattern, u, v));
            }
            else
                d.Prism(new Vector3(0, -0.02f, 0), new Vector3(0, p.TorsoHeight, 0),
                    Oct(p.WaistWidth, p.TorsoDepth), Oct(p.ShoulderWidth, p.TorsoDepth * 0.92f), 8, Color.White, 22.5f);
            // The belly is one solid and cannot be split by the pattern, so it goes whole into
            // whichever draft the pattern picks at the front middle, 0.3 up the torso, the height
            // of its centre.
            if (p.Belly > 0f)
                (patterned && HumanKitPatterns.OnShirt(pattern, 0f, 0.3f) ? pd : d).Ellipsoid(new Vector3(0, p.TorsoHeight * 0.3f, p.TorsoDepth * 0.2f),
                    new Vector3(p.WaistWidth * 0.44f, p.TorsoHeight * 0.32f, p.TorsoDepth * 0.32f + p.Belly), Color.White);
            KitWithPattern(spine, d, pd, HumanKitPart.Shirt);
        }

        float hw = p.HeadWidth, hh = p.HeadHeight, hd = p.HeadDepth;
        // The head's origin is the base of the skull, above the neck, so heights on the face are
        // plain fractions of HeadHeight.
        var head = b.Node("Head", spine.Transform, new Vector3(0, p.TorsoHeight + p.NeckLength, 0));
        {
            var d = new LowPolyMeshDraft();
            // The neck belongs to the head's mesh. It runs 3 cm into the torso and a fifth of the
            // way up the head, which hides both seams.
            d.Prism(new Vector3(0, -p.NeckLength - 0.03f, 0), new Vector3(0, hh * 0.2f, 0), new Vector2(0.065f), new Vector2(0.06f), 6, Color.White);
            switch (skin.Head)
            {
                case HumanHeadShape.Box:
                    d.Box(new Vector3(0, hh * 0.5f, 0), new Vector3(hw, hh, hd), Color.White);
                    // Nose on the flat front, then the two ears, which straddle the sides of the
                    // box.
                    d.Box(new Vector3(0, hh * 0.42f, hd * 0.5f + 0.02f), new Vector3(hw * 0.13f, hh * 0.14f, 0.05f), Color.White);
                    d.Box(new Vector3(-hw * 0.5f - 0.012f, hh * 0.47f, 0), new Vector3(0.03f, 0.09f, 0.07f), Color.White);
                    d.Box(new Vector3(hw * 0.5f + 0.012f, hh * 0.47f, 0), new Vector3(0.03f, 0.09f, 0.07f), Color.White);
                    break;
                case HumanHeadShape.Pumpkin:
                    Gourd(d, new Vector3(0, hh * 0.5f, 0), new Vector3(hw, hh, hd) * 0.5f, Color.White);
                    break;
                default:
                    d.Ellipsoid(new Vector3(0, hh * 0.5f, 0), new Vector3(hw, hh, hd) * 0.5f, Color.White);
                    // FaceZ gives the depth of the curved surface at the nose's height, so the
                    // nose sits on the face whatever the head's proportions.
                    d.Box(new Vector3(0, hh * 0.42f, FaceZ(skin, 0f, 0.42f) + 0.01f), new Vector3(hw * 0.13f, hh * 0.16f, 0.07f), Color.White);
                    d.Ellipsoid(new Vector3(-hw * 0.5f, hh * 0.47f, 0), new Vector3(0.03f, 0.055f, 0.045f), Color.White, 0);
                    d.Ellipsoid(new Vector3(hw * 0.5f, hh * 0.47f, 0), new Vector3(0.03f, 0.055f, 0.045f), Color.White, 0);
                    break;
            }
            Part(head, d, skinMat);

            // A node of its own, because the features wear the eye material and a renderer has
            // just one.
            var face = b.Node("Face", head.Transform);
            var f = new LowPolyMeshDraft();
            if (skin.Head == HumanHeadShape.Pumpkin)
            {
                // A carved face: triangle eyes and a zigzag grin.
                float z = FaceZ(skin, 0f, 0.5f) + 0.005f;
                foreach (var side in new[] { -1f, 1f })
                {
                    var c = new Vector3(side * hw * 0.2f, hh * 0.6f, z);
                    // The last argument is a point 10 cm behind the face, on the inner side of the
                    // triangle, as "inside" is for the grin below.
                    f.Triangle(c + new Vector3(-0.05f, -0.035f, 0), c + new Vector3(0.05f, -0.035f, 0), c + new Vector3(side * 0.012f, 0.05f, 0), Color.White, c - new Vector3(0, 0, 0.1f));
                }
                // Five strips, each 0.1 of the head's width, run from −0.25 to +0.25 of it. The
                // lower edge alternates between a dip of −0.025 and a rise of 0.02, which makes
                // the zigzag.
                for (int k = 0; k < 5; k++)
                {
                    float x0 = (k - 2.5f) * hw * 0.1f, x1 = x0 + hw * 0.1f;
                    float y0 = hh * 0.3f, dip = (k & 1) == 0 ? -0.025f : 0.02f;
                    var inside = new Vector3(0, y0, z - 0.1f);
                    f.Quad(new Vector3(x0, y0 + 0.03f, z), new Vector3(x1, y0 + 0.03f + dip * 0.5f, z), new Vector3(x1, y0 - 0.03f + dip, z), new Vector3(x0, y0 - 0.03f, z), Color.White, inside);
                }
            }
            else
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    if (side < 0 && skin.Has(HumanAccessoryType.Eyepatch)) continue; // the patch covers the left eye
                    // The depth is taken at each eye's own x, since a rounded face recedes towards
                    // the sides.
                    float ex = side * hw * 0.2f;
                    f.Box(new Vector3(ex, hh * 0.56f, FaceZ(skin, ex, 0.56f)), new Vector3(hw * 0.11f, hh * 0.15f, 0.03f), Color.White);
                }
                // Drawn only where no beard, mask or beak takes its place.
                if (!skin.Has(HumanAccessoryType.Beard) && !skin.Has(HumanAccessoryType.FaceMask) && !skin.Has(HumanAccessoryType.Beak))
                    f.Box(new Vector3(0, hh * 0.28f, FaceZ(skin, 0f, 0.28f)), new Vector3(hw * 0.22f, hh * 0.035f, 0.03f), Color.White);
            }
            // The mouth shares this mesh and material, so with EyeGlow it glows along with the
            // eyes.
            Part(face, f, eyeMat);
        }
        // Part is passed along so that the hair is recorded in the same renderer list as the body.
        BuildHair(b, skin, head.Transform, hairMat, Part);

        Transform Arm(float side, string upper, string lower, string hand)
        {
            float at = p.ArmThickness;
            var arm = b.Node(upper, spine.Transform, new Vector3(side * (p.ShoulderWidth * 0.5f + at * 0.3f), p.TorsoHeight - at * 0.55f, 0));
            // The shoulder ball, like the belly, goes whole into one draft, chosen by the pattern
            // at the top of the sleeve; the sleeve below it is split quad by quad.
            var d = new LowPolyMeshDraft();
            var pd = new LowPolyMeshDraft();
            (patterned && HumanKitPatterns.OnSleeve(pattern, 0f, 1f, side) ? pd : d).Ellipsoid(Vector3.Zero, new Vector3(at * 0.62f), Color.White, 0);
            if (patterned)
                d.SplitPrism(pd, new Vector3(0, -p.UpperArmLength, 0), new Vector3(0, at * 0.2f, 0), new Vector2(at * 0.46f), new Vector2(at * 0.56f), 8, 4,
                    Color.White, 0f, (u, v) => HumanKitPatterns.OnSleeve(pattern, u, v, side));
            else
                d.Prism(new Vector3(0, -p.UpperArmLength, 0), new Vector3(0, at * 0.2f, 0), new Vector2(at * 0.46f), new Vector2(at * 0.56f), 6, Color.White);
            KitWithPattern(arm, d, pd, HumanKitPart.Shirt);

            var elbow = b.Node(lower, arm.Transform, new Vector3(0, -p.UpperArmLength, 0));
            d = new LowPolyMeshDraft();
            // The forearm reaches 3 cm above the elbow, into the sleeve, so the two meshes overlap
            // at the joint.
            d.Prism(new Vector3(0, -p.ForearmLength, 0), new Vector3(0, 0.03f, 0), new Vector2(at * 0.36f), new Vector2(at * 0.42f), 6, Color.White);
            Part(elbow, d, skinMat);

            var h = b.Node(hand, elbow.Transform, new Vector3(0, -p.ForearmLength, 0));
            d = new LowPolyMeshDraft();
            d.Ellipsoid(new Vector3(0, -p.HandSize * 0.45f, 0), new Vector3(0.45f, 0.55f, 0.45f) * p.HandSize, Color.White, 0);
            Part(h, d, handMat);
            return arm.Transform;
        }

        Transform Leg(float side, string upper, string lower, string foot)
        {
            float lt = p.LegThickness, st = p.ShinThickness;
            var hip = b.Node(upper, pelvis.Transform, new Vector3(side * p.HipWidth, 0, 0));
            var d = new LowPolyMeshDraft();
            // The shorts' leg ends at 0.62 of the thigh while the bare skin starts at 0.58, so the
            // two overlap: for a thigh of 0.40 the hem is at −0.248 and the skin begins at −0.232.
            d.Prism(new Vector3(0, -p.ThighLength * 0.62f, 0), new Vector3(0, 0.05f, 0), new Vector2(lt * 0.56f), new Vector2(lt * 0.6f), 6, Color.White);
            Kit(hip, d, HumanKitPart.Shorts);
            // A child without an offset, there only because skin and shorts need different
            // materials; it moves with the hip and is no bone.
            var thighSkin = b.Node(upper + "Skin", hip.Transform);
            d = new LowPolyMeshDraft();
            d.Prism(new Vector3(0, -p.ThighLength - 0.02f, 0), new Vector3(0, -p.ThighLength * 0.58f, 0), new Vector2(st * 0.5f), new Vector2(lt * 0.5f), 6, Color.White);
            Part(thighSkin, d, skinMat);

            var knee = b.Node(lower, hip.Transform, new Vector3(0, -p.ThighLength, 0));
            d = new LowPolyMeshDraft();
            d.Prism(new Vector3(0, -p.ShinLength, 0), new Vector3(0, -0.03f, 0), new Vector2(st * 0.42f), new Vector2(st * 0.52f), 6, Color.White);
            Kit(knee, d, HumanKitPart.Socks);

            var f = b.Node(foot, knee.Transform, new Vector3(0, -p.ShinLength, 0));
            d = new LowPolyMeshDraft();
            // The foot is set forward by 0.22 of its length. HumanTemplates places the foot's box
            // collider with the same factor, so change both together.
            d.TaperedBox(new Vector3(0, -p.FootHeight, p.FootLength * 0.22f), p.FootHeight + 0.01f,
                new Vector2(p.FootWidth, p.FootLength), new Vector2(p.FootWidth * 0.85f, p.FootLength * 0.7f), Color.White);
            Part(f, d, shoeMat);
            return hip.Transform;
        }

        // These names form the paths in HumanBones that are looked up below. The arms must also
        // stand before the accessories, one slot of which is the right hand.
        Arm(-1f, "LeftArm", "LeftElbow", "LeftHand");
        Arm(1f, "RightArm", "RightElbow", "RightHand");
        Leg(-1f, "LeftHips", "LeftKnee", "LeftFoot");
        Leg(1f, "RightHips", "RightKnee", "RightFoot");

        MeshRenderer? bagRenderer = null;
        Material[] bagMaterials = Array.Empty<Material>();
        foreach (var a in skin.Accessories)
        {
            // Any slot not listed goes to the head. The right hand is looked up by path because
            // Arm returns only the upper arm.
            var slot = a.Slot switch
            {
                HumanAccessorySlot.Torso => spine.Transform,
                HumanAccessorySlot.Pelvis => pelvis.Transform,
                HumanAccessorySlot.RightHand => root.Transform.Find(HumanBones.RightHand)!,
                _ => head.Transform,
            };
            var go = b.Node(a.Type.ToString(), slot);
            // An accessory without a colour of its own takes the hair colour.
            var main = Color.FromHex(a.Color.Length > 0 ? a.Color : skin.Colors.Hair);
            var d = new LowPolyMeshDraft();
            HumanAccessoryShapes.Draw(d, skin, a, main);
            if (a.Type == HumanAccessoryType.Bag)
            {
                // The sack follows the kit: the footballer's in its own colour, the opponents' in theirs.
                bagMaterials = new[] { Mat("bag player", a.Color.Length > 0 ? a.Color : skin.Colors.Hair), Mat("bag enemy", a.ColorAt(0, skin.Kits.Enemy.Shirt)) };
                // Starts in the opponents' material, like the rest of the kit. The bag stays out
                // of kitRenderers and reaches the rig through BagRenderer and BagMaterials, with
                // index 0 for the player and 1 for the opponents.
                bagRenderer = Part(go, d, bagMaterials[1]);
            }
            else
            {
                // Vertex colours carry the piece's colours; the material lights them, and makes them glow when asked.
                var material = new Material { Name = a.Type.ToString().ToLowerInvariant(), Color = Color.White };
                // The whole piece glows in its main colour, even where its vertices carry others.
                if (a.Glow) material.Emission = main.Scaled(0.75f);
                Part(go, d, material);
            }
            accessories.Add(go);
            // Loose pieces are in both lists; HumanTemplates later gives those in this one a body
            // and an Equipment.
            if (a.IsLoose) loose.Add(go);
        }
        bool hatted = skin.Accessories.Any(a => a.CoversHead);
        // Over existing headgear the hat sits higher: for a head 0.40 tall at 0.448 instead of
        // 0.344.
        var hatAnchor = b.Node("ChristmasHatAnchor", head.Transform, new Vector3(0, hh * (hatted ? 1.12f : 0.86f), -hd * 0.03f));
        // Scaled evenly by the head's width alone: a head 0.50 wide gives 0.50 / 0.40 = 1.25.
        hatAnchor.Transform.LocalScale = new Vector3(hw / HatHeadWidth);

        var flamingoAnchor = b.Node("FlamingoAnchor", pelvis.Transform, new Vector3(0, p.PelvisHeight * 0.35f, 0));
        // The wider of the hips and the waist with its belly decides: a waist of 0.36 with a belly
        // of 0.09 gives 0.45 / 0.36 = 1.25, if the pelvis is no wider than 0.45.
        flamingoAnchor.Transform.LocalScale = new Vector3(MathF.Max(p.PelvisWidth, p.WaistWidth + p.Belly) / FloatWaistWidth);

        MeshRenderer shadowRenderer;
        {
            // Made without Part, so the shadow stays out of Renderers and is reached only through
            // ShadowRenderer. It is a 2 mm disc without an underside, which its node holds 1 cm
            // above the ground.
            var d = new LowPolyMeshDraft();
            float r = MathF.Max(p.ShoulderWidth, p.PelvisWidth) * 0.75f;
            d.Prism(Vector3.Zero, new Vector3(0, 0.002f, 0), new Vector2(r, r * 0.85f), new Vector2(r, r * 0.85f), 12, Color.White, 0f, capBottom: false);
            shadowRenderer = shadow.AddComponent<MeshRenderer>();
            shadowRenderer.Mesh = d.ToMesh("shadow");
            shadowRenderer.Material = new Material { Name = "blob shadow", Color = new Color(0f, 0f, 0f, 0.3f), Transparent = true, Unlit = true };
            shadowRenderer.CastShadows = false;
        }

        var animator = root.AddComponent<Animator>();
        if (controller != null) animator.Controller = controller;

        var rig = root.AddComponent<HumanoidRig>();
        rig.SkinId = skin.Id;
        rig.Animator = animator;
        var t = root.Transform;
        // Fails at build time when a node name or parent no longer matches its path, rather than
        // leaving an empty bone in the rig.
        Transform Get(string path) => t.Find(path) ?? throw new InvalidOperationException($"Humanoid lacks '{path}'.");
        rig.Pelvis = Get(HumanBones.Pelvis); rig.MiddleSpine = Get(HumanBones.MiddleSpine); rig.Head = Get(HumanBones.Head);
        rig.LeftArm = Get(HumanBones.LeftArm); rig.LeftElbow = Get(HumanBones.LeftElbow); rig.LeftHand = Get(HumanBones.LeftHand);
        rig.RightArm = Get(HumanBones.RightArm); rig.RightElbow = Get(HumanBones.RightElbow); rig.RightHand = Get(HumanBones.RightHand);
        rig.LeftHips = Get(HumanBones.LeftHips); rig.LeftKnee = Get(HumanBones.LeftKnee); rig.LeftFoot = Get(HumanBones.LeftFoot);
        rig.RightHips = Get(HumanBones.RightHips); rig.RightKnee = Get(HumanBones.RightKnee); rig.RightFoot = Get(HumanBones.RightFoot);
        // The order of RagdollBones is kept; HumanTemplates reads each index as a BoneType.
        rig.Bones = HumanBones.RagdollBones.Select(Get).ToArray();
        rig.EmojiAnchor = emoji.Transform;
        rig.FlamingoAnchor = flamingoAnchor.Transform;
        rig.ChristmasHatAnchor = hatAnchor.Transform;
        rig.Renderers = renderers.ToArray();
        rig.KitRenderers = kitRenderers.ToArray();
        rig.KitParts = kitParts.ToArray();
        rig.PlayerMaterials = playerMats;
        rig.EnemyMaterials = enemyMats;
        rig.LooseAccessories = loose.ToArray();
        rig.Accessories = accessories.ToArray();
        rig.BagRenderer = bagRenderer;
        rig.BagMaterials = bagRenderer != null ? new[] { bagMaterials[0], bagMaterials[1] } : Array.Empty<Material>();
        // A single accessory that refuses the hat is enough to rule it out.
        rig.TakesWinterHat = !skin.Accessories.Any(a => a.RefusesWinterHat);
        rig.ShadowRenderer = shadowRenderer;
        return rig;
    }

    /// <summary>The flamingo float worn round the waist on beach stages; its origin is the ring's centre.</summary>
    public static GameObject BuildFlamingo(World world, Transform? parent = null, bool detached = false)
    {
        var b = new Nodes(world, detached);
        var go = b.Node("Flamingo", parent);
        var pink = Color.FromHex("#FF7FB0");
        var pale = Color.FromHex("#FFD3E4");
        var dark = Color.FromHex("#2B2024");
        const float R = 0.31f, tube = 0.11f;
        var d = new LowPolyMeshDraft();
        // The hole has a radius of 0.31 − 0.11 = 0.20, which leaves 2 cm around the 0.36 wide
        // waist the float is modelled for. The y scale of 0.8 flattens the tube.
        d.Torus(Vector3.Zero, R, tube, 12, 6, pink, new Vector3(1f, 0.8f, 1f));
        // Neck rising at the front in an S, then the head looking forward with its black-tipped beak.
        var neck = new[] { new Vector3(0, 0.10f, R + 0.02f), new Vector3(0, 0.20f, R + 0.05f), new Vector3(0, 0.29f, R + 0.03f), new Vector3(0, 0.37f, R - 0.01f) };
        // Each box is 0.11 tall while the points rise by 0.10 at most, so the neck has no gaps.
        foreach (var n in neck) d.Box(n, new Vector3(0.065f, 0.11f, 0.065f), pink);
        var headCenter = new Vector3(0, 0.44f, R + 0.02f);
        d.Ellipsoid(headCenter, new Vector3(0.055f, 0.055f, 0.075f), pink, 0);
        d.Box(headCenter + new Vector3(0, -0.01f, 0.09f), new Vector3(0.045f, 0.04f, 0.06f), pale);
        d.Box(headCenter + new Vector3(0, -0.025f, 0.135f), new Vector3(0.035f, 0.03f, 0.035f), dark);
        d.Box(headCenter + new Vector3(-0.05f, 0.015f, 0.02f), new Vector3(0.012f, 0.02f, 0.02f), dark);
        d.Box(headCenter + new Vector3(0.05f, 0.015f, 0.02f), new Vector3(0.012f, 0.02f, 0.02f), dark);
        // Tail tuft at the back.
        d.TaperedBox(new Vector3(0, 0.02f, -R - 0.04f), 0.12f, new Vector2(0.09f, 0.08f), new Vector2(0.02f, 0.03f), pink);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = d.ToMesh("flamingo");
        // One white material for the whole float; pink, pale and dark come from the vertex
        // colours.
        r.Material = new Material { Name = "flamingo", Color = Color.White };
        return go;
    }

    /// <summary>The Christmas hat worn on winter stages; its origin is the middle of the brim.</summary>
    public static GameObject BuildChristmasHat(World world, Transform? parent = null, bool detached = false)
    {
        var b = new Nodes(world, detached);
        var go = b.Node("ChristmasHat", parent);
        var red = Color.FromHex("#D7263D");
        var white = Color.FromHex("#F7F7F2");
        var d = new LowPolyMeshDraft();
        // The ring's radius of 0.2 is half of HatHeadWidth, the head the anchor's scale is
        // measured against.
        d.Torus(Vector3.Zero, 0.2f, 0.05f, 10, 5, white);
        // The crown is stacked from segments that share their end point and radius, 0.2 to 0.14 to
        // 0.07, while z moves back, so the hat bends without open seams.
        d.Prism(new Vector3(0, 0.01f, 0), new Vector3(0, 0.14f, -0.02f), new Vector2(0.2f), new Vector2(0.14f), 8, red);
        d.Prism(new Vector3(0, 0.14f, -0.02f), new Vector3(0, 0.26f, -0.08f), new Vector2(0.14f), new Vector2(0.07f), 8, red);
        d.Cone(new Vector3(0, 0.26f, -0.08f), 0.1f, 0.07f, 8, red);
        d.Ellipsoid(new Vector3(0, 0.36f, -0.13f), new Vector3(0.055f), white, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = d.ToMesh("christmas hat");
        r.Material = new Material { Name = "christmas hat", Color = Color.White };
        return go;
    }

    /// <summary>
    /// Draws the chosen style into one draft in the head's frame and passes it to part. Bald
    /// returns before a node is made, so such a head has no "Hair" child.
    /// </summary>
    private static void BuildHair(Nodes b, HumanSkinDefinition skin, Transform head, Material hair, Func<GameObject, LowPolyMeshDraft, Material, MeshRenderer> part)
    {
        var p = skin.Proportions;
        float hw = p.HeadWidth, hh = p.HeadHeight, hd = p.HeadDepth;
        var d = new LowPolyMeshDraft();
        // A cap slightly wider than the head and moved back: its front reaches 0.53 − 0.06 = 0.47
        // of the depth, behind the face at 0.5, so it leaves the features free.
        void Cover() => d.Ellipsoid(new Vector3(0, hh * 0.66f, -hd * 0.06f), new Vector3(hw * 0.53f, hh * 0.41f, hd * 0.53f), Color.White);
        switch (skin.Hair)
        {
            case HumanHairStyle.Bald:
                return;
            case HumanHairStyle.Short:
                Cover();
                break;
            case HumanHairStyle.Long:
                Cover();
                d.Ellipsoid(new Vector3(0, hh * 0.32f, -hd * 0.3f), new Vector3(hw * 0.5f, hh * 0.42f, hd * 0.3f), Color.White);
                break;
            case HumanHairStyle.Mohawk:
                foreach (var deg in new[] { -70f, -35f, 0f, 35f, 70f })
                {
                    // Zero degrees is the crown, negative angles lie towards the back. At 70° the
                    // tuft sits at 0.5 + 0.342 × 0.5 = 0.67 of the head's height.
                    float a = deg * MathUtil.Deg2Rad;
                    var surface = new Vector3(0, hh * 0.5f + MathF.Cos(a) * hh * 0.5f, MathF.Sin(a) * hd * 0.5f);
                    d.Box(surface + new Vector3(0, 0.04f, 0), new Vector3(0.055f, 0.14f, hd * 0.2f), Color.White);
                }
                break;
            case HumanHairStyle.Spiky:
                Cover();
                foreach (var (x, z) in new[] { (0f, 0f), (-0.3f, 0.1f), (0.3f, 0.1f), (0f, -0.35f), (-0.25f, -0.3f), (0.25f, -0.3f), (0f, 0.3f) })
                {
                    float sx = x * hw, sz = z * hd;
                    // Solves Cover's ellipsoid for y so that the spike stands on the cap; its
                    // factors 0.66, 0.41, 0.53 and 0.06 must match those in Cover. At x = z = 0
                    // the result is about 1.067 of the head's height. The cone is then sunk by 3
                    // cm.
                    float y = hh * 0.66f + hh * 0.41f * MathF.Sqrt(MathF.Max(0f, 1f - Sq(sx / (hw * 0.53f)) - Sq((sz + hd * 0.06f) / (hd * 0.53f))));
                    d.Cone(new Vector3(sx, y - 0.03f, sz), 0.11f, 0.05f, 5, Color.White);
                }
                break;
        }
        part(b.Node("Hair", head), d, hair);
    }

    // Depth of the front of the head at a height (fraction of head height) and sideways offset.
    internal static float FaceZ(HumanSkinDefinition skin, float x, float heightFraction)
    {
        var p = skin.Proportions;
        // A box has the same depth all over its front; every other shape, the pumpkin included, is
        // treated as an ellipsoid.
        if (skin.Head == HumanHeadShape.Box) return p.HeadDepth * 0.5f;
        float rx = p.HeadWidth * 0.5f, ry = p.HeadHeight * 0.5f, rz = p.HeadDepth * 0.5f;
        float dy = p.HeadHeight * heightFraction - ry;
        // Ellipsoid equation solved for z. At x = 0 and a height of 0.42, dy / ry is −0.16 and the
        // depth is √(1 − 0.0256) ≈ 0.987 of half the head's depth. Points outside the outline give
        // 0 instead of the root of a negative number.
        return rz * MathF.Sqrt(MathF.Max(0f, 1f - Sq(x / rx) - Sq(dy / ry)));
    }

    internal static float Sq(float v) => v * v;

    /// <summary>
    /// Corner radii for an octagon whose flat faces span the given size: a width of 0.30 needs 0.15
    /// / 0.92388 ≈ 0.162.
    /// </summary>
    private static Vector2 Oct(float width, float depth) => new(width * 0.5f / OctagonFace, depth * 0.5f / OctagonFace);

    // Corner radii of a polygon whose flat faces span the width and depth.
    private static Vector2 Poly(float width, float depth, int sides)
    {
        // The flat faces lie at cos(π / sides) of the corner radius: 0.92388 for 8 sides, as in
        // Oct, and about 0.981 for 16.
        float face = MathF.Cos(MathF.PI / sides);
        return new Vector2(width * 0.5f / face, depth * 0.5f / face);
    }

    // A ribbed gourd: an ellipsoid of latitude rings whose radius dips between eight ribs.
    private static void Gourd(LowPolyMeshDraft d, Vector3 center, Vector3 radii, Color color)
    {
        // Tied to the ribs: 16 columns for eight ribs put the vertices alternately on a crest and
        // in a groove. With 8 columns all of them would fall on crests and the ribs would vanish.
        const int lats = 8, lons = 16;
        Vector3 At(int lat, int lon)
        {
            float th = MathF.PI * lat / lats, ph = MathF.Tau * lon / lons;
            // The groove is 8% deep at the equator and fades to nothing at the poles, where
            // sin(th) is 0.
            float rib = 1f - 0.08f * MathF.Abs(MathF.Sin(ph * 4f)) * MathF.Sin(th);
            // Pulls the poles inwards to dent top and bottom: the top lies at 0.95 × 0.85 ≈ 0.81
            // of the radius, below the first ring at 0.95 × cos(22.5°) ≈ 0.88.
            float flat = lat == 0 ? 0.85f : lat == lats ? 0.9f : 1f;
            return center + new Vector3(MathF.Sin(th) * MathF.Sin(ph) * radii.X * 1.08f * rib, MathF.Cos(th) * radii.Y * 0.95f * flat, MathF.Sin(th) * MathF.Cos(ph) * radii.Z * 1.05f * rib);
        }
        // In the first and last row two corners meet at the pole, so those quads shrink to
        // triangles. The centre is passed as the point inside the body.
        for (int lat = 0; lat < lats; lat++)
            for (int lon = 0; lon < lons; lon++)
                d.Quad(At(lat, lon), At(lat, lon + 1), At(lat + 1, lon + 1), At(lat + 1, lon), color, center);
    }

    private static Material Mat(string name, string hex) => new() { Name = name, Color = Color.FromHex(hex) };

    internal static Material[] KitMaterials(HumanKit kit, string side)
    {
        var parts = Enum.GetValues<HumanKitPart>();
        var mats = new Material[parts.Length];
        // The enum value is the array index, which requires the values of HumanKitPart to run from
        // 0 without gaps.
        foreach (var part in parts) mats[(int)part] = Mat($"{side} {part}".ToLowerInvariant(), kit.ColorOf(part));
        return mats;
    }

    /// <summary>Creates the objects of one build, in the active scene or outside every scene.</summary>
    private sealed class Nodes
    {
        private readonly World _world;
        private readonly bool _detached;

        public Nodes(World world, bool detached) { _world = world; _detached = detached; }

        public GameObject Node(string name, Transform? parent, Vector3 localPosition = default)
        {
            var go = _detached ? GameObject.CreateDetached(_world, name) : new GameObject(_world, name);
            // The position is assigned after parenting, so it counts from the parent; without a
            // parent the node stays a root.
            if (parent != null) go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = localPosition;
            return go;
        }
    }
}
