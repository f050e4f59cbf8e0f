/*
 * Turns a figure's look and the state of its animation into coloured shapes for one frame. Pose
 * fills the palette, scales the world matrix by the height and hands over to the method for the
 * body plan, which works out joints in figure space: +Y up, +Z ahead, the left side at -X. Bipeds
 * and riders share the later steps, in which Arms must place the hands and the item's direction
 * before the arm limbs and the weapon are drawn from them. Nothing is remembered between frames,
 * since each position comes from the time, length and phase passed in. The buffer's toWorld matrix
 * and addingDetail flag do act as running state, so they have to be set before the parts they
 * concern.
 */
using System.Numerics;
using static Stickmen.Platform.FigureMath;

namespace Stickmen.Platform;

/// <summary>A smooth curve through (time, value) keys, times ascending in 0..1.</summary>
public sealed class Curve
{
    readonly float[] _times, _values;

    /// <summary>
    /// Splits the pairs into two arrays with matching indexes, the form that Keys takes. The order
    /// is kept as given and nothing is sorted or checked here, so the caller must list the times in
    /// ascending order.
    /// </summary>
    public Curve(params (float Time, float Value)[] keys)
    {
        _times = keys.Select(k => k.Time).ToArray();
        _values = keys.Select(k => k.Value).ToArray();
    }

    public float At(float t) => FigureMath.Keys(t, _times, _values);
}

/// <summary>What a figure is doing, read from its animation state's name.</summary>
public enum FigureMotion { Idle, Run, Attack, Death, Cast }

/// <summary>
/// A new member needs a name in TryParseWeapon and a case in Weapon, which draws nothing for a
/// value it does not list. In Arms an unlisted member falls to the default case and gets the melee
/// swing.
/// </summary>
public enum FigureWeapon { None, Sword, Axe, Spear, Club, Bow, Staff, Rifle, Pistol, Shield, Pickaxe, Flamethrower }

public enum FigureHeadgear { None, Helmet, Hat, Horns, Hood, Crown, Bandana }

/// <summary>The animation input of one pose: motion, seconds in the state, progress of the state and the crowd phase.</summary>
public readonly record struct FigureAnimation(FigureMotion Motion, float Time, float Length, bool Loop, float Phase)
{
    /// <summary>0..1 through one play (wrapping when the state loops).</summary>
    public float Progress
    {
        get
        {
            // A state with almost no length counts as finished, which also avoids a division by
            // zero. The time-based effects that test for an early progress, such as the muzzle
            // flash, therefore do not show for it.
            if (Length <= 1e-4f) return 1f;
            float n = Time / Length;
            // With Length 2 and Time 5, n is 2.5: a looping state gives 0.5, halfway through its
            // third play, while one that does not loop stays at 1. Subtracting the floor also
            // brings a negative time into range, so -0.25 becomes 0.75.
            return Loop ? n - MathF.Floor(n) : Mathf.Clamp01(n);
        }
    }
}

/// <summary>Everything about a figure's look that the poser needs, apart from its animation.</summary>
public readonly record struct FigureLook(
    FigureBody Body, FigureWeapon Weapon, FigureHeadgear Headgear, float Thickness, float Hunch,
    Color BodyColor, Color HeadColor, Color MountColor, Color AccessoryColor)
{
    /// <summary>
    /// Null: a bow figure draws its own arrow while the bow is drawn. Set: the game shows the arrow
    /// (true: one in the string hand, nocked while shooting; false: none).
    /// </summary>
    public bool? HeldArrow { get; init; }
}

/// <summary>
/// Turns a figure's look and animation into parts: procedural poses for idle, run, swing, bow draw,
/// cast and death on every body plan. Figure space is in units of the figure's height.
/// </summary>
public static class StickFigurePoser
{
    // Fixed material colours shared by every figure.
    static readonly Color Wood = new(0.45f, 0.29f, 0.14f);
    static readonly Color Dark = new(0.16f, 0.16f, 0.18f);
    static readonly Color Light = new(0.93f, 0.93f, 0.9f);
    static readonly Color Gold = new(0.96f, 0.76f, 0.2f);
    static readonly Color Flame = new(1f, 0.55f, 0.12f);
    static readonly Color Bone = new(0.94f, 0.9f, 0.8f);
    static readonly Color Glow = new(0.35f, 0.95f, 1f);

    // Biped proportions in units of height.
    const float HipY = 0.48f, ShoulderY = 0.765f, HeadR = 0.1f, NeckGap = 0.035f;
    /// <summary>
    /// The two leg bones add up to 0.492, slightly more than the 0.475 at which a standing pelvis
    /// is placed, so the feet reach the ground with a small bend left in the knee. Changing HipY or
    /// a bone alone upsets that balance. Arm is a single straight length without an elbow, and
    /// Reach uses it as the limit for a hand.
    /// </summary>
    const float Thigh = 0.246f, Shin = 0.246f, Arm = 0.37f;
    const float LimbR = 0.026f, SpineR = 0.032f;
    const float HipHalf = 0.045f, ShoulderHalf = 0.05f;

    // Key poses over one play of a state (progress 0..1).
    static readonly Curve StepIn = new((0f, 0f), (0.35f, -0.02f), (0.55f, 0.1f), (1f, 0f));
    /// <summary>
    /// Each of these curves ends on the value it starts with, so a looping state wraps without a
    /// jump; keep that when tuning. The step, the lean and the melee swing also share keys at 0.35
    /// for the wind-up and 0.55 for the blow, which makes the whole body strike at the same moment.
    /// </summary>
    static readonly Curve LeanIn = new((0f, 0.05f), (0.35f, -0.05f), (0.55f, 0.3f), (1f, 0.05f));
    // Drawn from a quarter of the loop, held, loosed at 95 % (where archers release their arrow).
    static readonly Curve BowDraw = new((0f, 0f), (0.25f, 0.03f), (0.6f, 1f), (0.94f, 1f), (0.96f, 0f), (1f, 0f));
    /// <summary>
    /// Recoil that peaks at 6 % of the play and has faded by 30 %. It overlaps the muzzle flash,
    /// which Weapon shows for the first 8 %.
    /// </summary>
    static readonly Curve Kick = new((0f, 0f), (0.06f, 1f), (0.3f, 0f), (1f, 0f));
    static readonly Curve Thrust = new((0f, 0.3f), (0.35f, -0.2f), (0.5f, 1f), (0.7f, 1f), (1f, 0.3f));
    static readonly Curve Bash = new((0f, 0f), (0.3f, -0.3f), (0.5f, 1f), (1f, 0f));
    /// <summary>
    /// The two punch curves cover one half of the play each, but Arms samples both over the full
    /// range. The resting arm therefore relies on Keys returning the nearest end value, 0, for
    /// times outside the keys.
    /// </summary>
    static readonly Curve PunchRight = new((0f, 0f), (0.2f, 1f), (0.4f, 0f), (0.5f, 0f));
    static readonly Curve PunchLeft = new((0.5f, 0f), (0.7f, 1f), (0.9f, 0f), (1f, 0f));
    static readonly Curve SwingArm = new((0f, 0.8f), (0.35f, 2.9f), (0.55f, 0.6f), (1f, 0.8f));
    /// <summary>
    /// An angle added to SwingArm, not a direction of its own. The sum goes from 2.0 when ready to
    /// 3.6 at the wind-up, which is past vertical and so behind the head, and then to 1.05 at the
    /// blow.
    /// </summary>
    static readonly Curve SwingBlade = new((0f, 1.2f), (0.35f, 0.7f), (0.55f, 0.45f), (1f, 1.2f));
    static readonly Curve RiderLean = new((0f, 0f), (0.35f, -0.1f), (0.55f, 0.3f), (1f, 0f));
    static readonly Curve SpiderLunge = new((0f, 0f), (0.3f, -0.05f), (0.5f, 0.15f), (1f, 0f));
    static readonly Curve SpiderRear = new((0f, 0f), (0.3f, 1f), (0.5f, 0.2f), (1f, 0f));
    static readonly Curve SharkLunge = new((0f, 0f), (0.3f, -0.08f), (0.5f, 0.25f), (1f, 0f));
    /// <summary>
    /// A rotation about X in radians. A positive angle turns +Z towards -Y, so the shark dips its
    /// nose while drawing back and lifts it to 0.25 during the lunge.
    /// </summary>
    static readonly Curve SharkPitch = new((0f, 0f), (0.3f, 0.2f), (0.5f, -0.25f), (1f, 0f));

    /// <summary>
    /// Looks for words anywhere in the state's name, ignoring case, and the first test that matches
    /// wins. The order therefore decides names with two words: "RunAttack" is an attack, not a run.
    /// A name without a known word counts as idle, and a null name throws.
    /// </summary>
    public static FigureMotion MotionOf(string state)
    {
        if (state.Contains("Death", StringComparison.OrdinalIgnoreCase) || state.Contains("Die", StringComparison.OrdinalIgnoreCase) || state.Contains("Dead", StringComparison.OrdinalIgnoreCase)) return FigureMotion.Death;
        if (state.Contains("Attack", StringComparison.OrdinalIgnoreCase)) return FigureMotion.Attack;
        if (state.Contains("Spawn", StringComparison.OrdinalIgnoreCase) || state.Contains("Cast", StringComparison.OrdinalIgnoreCase)) return FigureMotion.Cast;
        if (state.Contains("Run", StringComparison.OrdinalIgnoreCase) || state.Contains("Walk", StringComparison.OrdinalIgnoreCase)) return FigureMotion.Run;
        return FigureMotion.Idle;
    }

    /// <summary>The held item for a weapon name ("" is none); false for a name the poser does not know.</summary>
    public static bool TryParseWeapon(string? name, out FigureWeapon weapon)
    {
        // Case and surrounding spaces do not matter, so " Sword " is accepted, and null is treated
        // like the empty name. The value -1 lies outside the enum, whose members start at 0, so it
        // can mark an unknown name without being mistaken for None.
        weapon = (name ?? "").Trim().ToLowerInvariant() switch
        {
            "" => FigureWeapon.None,
            "sword" => FigureWeapon.Sword,
            "axe" => FigureWeapon.Axe,
            "spear" => FigureWeapon.Spear,
            "club" => FigureWeapon.Club,
            "bow" => FigureWeapon.Bow,
            "staff" => FigureWeapon.Staff,
            "rifle" => FigureWeapon.Rifle,
            "pistol" => FigureWeapon.Pistol,
            "shield" => FigureWeapon.Shield,
            "pickaxe" => FigureWeapon.Pickaxe,
            "flamethrower" => FigureWeapon.Flamethrower,
            _ => (FigureWeapon)(-1),
        };
        if (weapon >= 0) return true;
        // The marker must not leave this method, so the caller gets None along with false and can
        // still pose the figure, only without an item.
        weapon = FigureWeapon.None;
        return false;
    }

    /// <summary>The headgear for a name ("" is none); false for a name the poser does not know.</summary>
    public static bool TryParseHeadgear(string? name, out FigureHeadgear headgear)
    {
        headgear = (name ?? "").Trim().ToLowerInvariant() switch
        {
            "" => FigureHeadgear.None,
            "helmet" => FigureHeadgear.Helmet,
            "hat" => FigureHeadgear.Hat,
            "horns" => FigureHeadgear.Horns,
            "hood" => FigureHeadgear.Hood,
            "crown" => FigureHeadgear.Crown,
            "bandana" => FigureHeadgear.Bandana,
            _ => (FigureHeadgear)(-1),
        };
        // Works as in TryParseWeapon: a negative value means that the name was not found, and the
        // output is then put back to None.
        if (headgear >= 0) return true;
        headgear = FigureHeadgear.None;
        return false;
    }

    /// <summary>Poses a figure of the given height placed by <paramref name="world"/> into the buffer (cleared first).</summary>
    public static void Pose(in FigureLook look, in FigureAnimation anim, float height, in Matrix4x4 world, FigurePose into)
    {
        into.Clear();
        var pal = into.palette;
        // Parts name a FigureColor and not a colour, so each slot that a body, weapon or headgear
        // uses has to be filled here. The first four follow the figure's look and the rest are the
        // same for all figures.
        pal[(int)FigureColor.Body] = look.BodyColor;
        pal[(int)FigureColor.Head] = look.HeadColor;
        pal[(int)FigureColor.Accessory] = look.AccessoryColor;
        pal[(int)FigureColor.Mount] = look.MountColor;
        pal[(int)FigureColor.Wood] = Wood;
        pal[(int)FigureColor.Dark] = Dark;
        pal[(int)FigureColor.Light] = Light;
        pal[(int)FigureColor.Gold] = Gold;
        pal[(int)FigureColor.Flame] = Flame;
        pal[(int)FigureColor.Bone] = Bone;
        pal[(int)FigureColor.Glow] = Glow;

        // Zero, negative, infinite and NaN heights are replaced by 1.8, because the value becomes
        // the scale of the whole figure and would otherwise collapse, mirror or corrupt it.
        float h = float.IsFinite(height) && height > 0 ? height : 1.8f;
        // Numerics matrices act on row vectors, so the left factor applies first: a point is
        // scaled from unit height and then placed in the world. With h at 1.8, a joint at y = 0.5
        // ends up 0.9 above the figure's origin.
        var scaled = Matrix4x4.CreateScale(h) * world;
        into.toWorld = scaled;
        // Spiders do not get the scaled matrix, since their body method never changes toWorld and
        // works with the value set just above. The other methods need it to put a tip or a
        // swimming motion in front of it.
        var ctx = new Ctx(into, look, anim);
        switch (look.Body)
        {
            case FigureBody.Rider: PoseRider(ref ctx, scaled); break;
            case FigureBody.Spider: PoseSpider(ref ctx); break;
            case FigureBody.Shark: PoseShark(ref ctx, scaled); break;
            default: PoseBiped(ref ctx, scaled, look.Body == FigureBody.Robot); break;
        }
    }

    /// <summary>
    /// Bundles what the drawing helpers need. It holds copies of the look and the animation, which
    /// lets PoseRider build a second context with another motion without touching the first one.
    /// </summary>
    ref struct Ctx(FigurePose pose, in FigureLook look, in FigureAnimation anim)
    {
        public readonly FigurePose P = pose;
        public readonly FigureLook Look = look;
        public readonly FigureAnimation Anim = anim;
        /// <summary>
        /// The clamp keeps limbs visible when the thickness is left at 0, which becomes 0.2, and
        /// stops large values at 5.
        /// </summary>
        public float Thick => Mathf.Clamp(Look.Thickness, 0.2f, 5f);
        public float Hunch => Mathf.Clamp01(Look.Hunch);
    }

    /// <summary>The fall of a dying figure: tipping backwards about its feet, 0 standing to 1 lying.</summary>
    static float Fall(in FigureAnimation a) => a.Motion == FigureMotion.Death ? Smooth01(a.Time / 0.6f) : 0f;

    // ---------------------------------------------------------------- bipeds

    /// <summary>Upper body joints the weapon code needs.</summary>
    struct Upper
    {
        /// <summary>
        /// The body method fills in the chest, neck, head and shoulders, and Arms adds the hands
        /// from these. A joint that has not been set stays at the origin between the feet, so limbs
        /// drawn too early would run down to the ground.
        /// </summary>
        public Vector3 chest, neck, head, lShoulder, rShoulder, lHand, rHand;
        public Vector3 weaponDir;   // from the weapon hand along the held item
        public Vector3 offDir;      // left hand item direction (bow, shield facing)
        public float bowDraw;       // 0 slack to 1 fully drawn
    }

    static void PoseBiped(ref Ctx c, in Matrix4x4 scaled, bool robot)
    {
        // Shared by stick figures and robots: the pelvis, feet and lean are chosen by motion, the
        // spine and head follow from them, and only the drawing differs. An unlisted body plan
        // also ends up here, as a plain stick figure.
        var a = c.Anim;
        float fall = Fall(a);
        if (fall > 0)
        {
            // Tip backwards about the feet and rest on the back rather than sink into the ground.
            var tip = Matrix4x4.CreateRotationX(-fall * 1.45f) * Matrix4x4.CreateTranslation(0, fall * (HeadR * 0.6f), -fall * 0.05f);
            // The tip is the left factor, so it turns the figure in its own unit space before
            // scaling and placing. At a full fall that is 1.45 radians, about 83 degrees, towards
            // -Z, with a lift of 0.06 that also scales with the height.
            c.P.toWorld = tip * scaled;
        }

        float hunch = c.Hunch;
        Vector3 pelvis = new(0, HipY - 0.005f, 0);
        Vector3 lFoot = new(-0.07f, 0, 0.02f), rFoot = new(0.07f, 0, -0.02f);
        float lean = hunch * 0.35f;
        // Counts sway cycles of 2.4 seconds each. Phase is added in whole cycles, so 0.5 puts a
        // figure exactly opposite its neighbour and keeps a crowd from moving as one.
        float cycles = a.Time / 2.4f + a.Phase;

        switch (a.Motion)
        {
            case FigureMotion.Run:
            {
                // One play of the state is one full stride of both legs. Lengths outside 0.25 to 3
                // seconds, including 0, would give a frantic or frozen run or a division by zero,
                // so they are replaced by 0.7.
                float len = a.Length is > 0.25f and < 3f ? a.Length : 0.7f;
                float phi = MathF.Tau * (a.Time / len + a.Phase);
                float s = MathF.Sin(phi), co = MathF.Cos(phi);
                const float stride = 0.2f, lift = 0.11f;
                // The foot is lifted only while the cosine is positive, which is when the sine,
                // and with it the foot, moves forward. On the way back it stays at y = 0 and
                // pushes along the ground. The right foot does the same half a stride later.
                lFoot = new Vector3(-0.055f, lift * MathF.Max(0, co), stride * s);
                rFoot = new Vector3(0.055f, lift * MathF.Max(0, -co), -stride * s);
                // The pelvis is highest, at 0.465, when the feet pass each other, and lowest, at
                // 0.445, when they are furthest apart. The dip keeps both feet within reach of the
                // leg bones.
                pelvis = new Vector3(0, HipY - 0.035f + 0.02f * MathF.Abs(co), 0.02f);
                lean += 0.2f;
                // Arms takes its swing from this value, so it must follow the stride and not the
                // 2.4 second sway. Otherwise the arms and legs would drift apart.
                cycles = phi / MathF.Tau;
                break;
            }
            case FigureMotion.Attack:
            {
                float u = a.Progress;
                // Step into the blow.
                float step = StepIn.At(u);
                // Only the right foot steps, on the side of the weapon hand. At 55 % it has moved
                // from -0.02 to 0.08, and the pelvis follows by 0.04 so the weight stays between
                // the feet.
                rFoot.Z += step;
                pelvis.Z += step * 0.4f;
                lean += LeanIn.At(u);
                break;
            }
            case FigureMotion.Death:
                pelvis.Y -= fall * 0.04f;
                break;
            case FigureMotion.Cast:
                pelvis.Y += 0.01f * MathF.Sin(a.Time * 6f);
                break;
            default:
                pelvis.X += 0.006f * MathF.Sin(MathF.Tau * cycles);
                break;
        }

        // Spine: from the pelvis, leaning forward by run, blows and hunch.
        float spineLen = ShoulderY - HipY;
        // The tangent makes lean a true angle from the vertical in radians. It grows without limit
        // towards 1.57, so the clamp at 1.2 keeps the direction usable when hunch, run and attack
        // leans add up.
        var spineDir = Vector3.Normalize(new Vector3(0, 1, MathF.Tan(Mathf.Clamp(lean, -0.4f, 1.2f))));
        // Stretches the spine a little while idle. The factor 1.3 gives breathing a different
        // period from the sideways sway, so the two do not repeat together.
        float breathe = a.Motion == FigureMotion.Idle ? 0.004f * MathF.Sin(MathF.Tau * cycles * 1.3f) : 0f;
        var chest = pelvis + spineDir * (spineLen + breathe);
        var neckDir = Vector3.Normalize(spineDir + new Vector3(0, 0, hunch * 0.5f));
        // Standing straight, the chest is at 0.475 + 0.285 = 0.76, the head's centre is 0.135
        // higher at 0.895, and its top is at 0.995. This is why one unit of figure space matches
        // the figure's height.
        var head = chest + neckDir * (NeckGap + HeadR);

        var lHip = pelvis + new Vector3(-HipHalf, 0, 0);
        var rHip = pelvis + new Vector3(HipHalf, 0, 0);
        var bend = new Vector3(0, 0, 1);
        // The bend direction points ahead, so the knees fold forward. The radius is passed without
        // the look's thickness, because Legs and ArmLimbs multiply by it themselves.
        Legs(ref c, lHip, lFoot, rHip, rFoot, bend, robot ? LimbR * 1.3f : LimbR);

        var up = new Upper
        {
            chest = chest,
            neck = chest + neckDir * NeckGap,
            head = head,
            lShoulder = chest + new Vector3(-ShoulderHalf, -0.02f, 0),
            rShoulder = chest + new Vector3(ShoulderHalf, -0.02f, 0),
        };
        // Has to run before ArmLimbs and Weapon, which only read the hands and item directions
        // that this call writes into up.
        Arms(ref c, ref up, cycles, fall);

        float t = c.Thick;
        if (robot)
        {
            // A robot gets a box for its torso and head in place of the spine limb and sphere.
            // Headgear is not called in this branch, so the look's headgear has no effect on a
            // robot, while its weapon is still drawn below.
            var side = Vector3.UnitX;
            var fwd = Vector3.Cross(side, spineDir);
            c.P.Box((pelvis + chest) * 0.5f + spineDir * 0.01f, side * 0.2f * t, spineDir * (spineLen + 0.03f), fwd * 0.16f * t, FigureColor.Body);
            ArmLimbs(ref c, up, LimbR * 1.25f);
            var hc = up.head - neckDir * 0.015f;
            var hx = Vector3.UnitX * 0.17f; var hy = neckDir * 0.15f; var hz = Vector3.Cross(Vector3.UnitX, neckDir) * 0.15f;
            c.P.Box(hc, hx, hy, hz, FigureColor.Head);
            var face = Vector3.Normalize(hz);
            // The visor and the aerial are both offset by 0.075, half of the 0.15 used for the
            // head's depth and height. Change these numbers together, or the pieces will sink into
            // the head or float off it.
            c.P.Box(hc + face * 0.075f + neckDir * 0.02f, Vector3.UnitX * 0.11f, neckDir * 0.03f, face * 0.01f, FigureColor.Glow);
            // The flag applies to each part added until it is cleared, so every block that sets it
            // must also reset it, or the weapon drawn afterwards would be marked as detail too.
            c.P.addingDetail = true;
            var aerialBase = hc + neckDir * 0.075f;
            c.P.Limb(aerialBase, aerialBase + neckDir * 0.08f, 0.008f, FigureColor.Dark);
            c.P.Ball(aerialBase + neckDir * 0.09f, 0.018f, FigureColor.Flame);
            c.P.addingDetail = false;
        }
        else
        {
            c.P.Limb(pelvis, chest, SpineR * t, FigureColor.Body);
            ArmLimbs(ref c, up, LimbR);
            c.P.Sphere(head, HeadR, FigureColor.Head);
            Headgear(ref c, head, HeadR, neckDir);
        }
        Weapon(ref c, up);
    }

    static void Legs(ref Ctx c, Vector3 lHip, Vector3 lFoot, Vector3 rHip, Vector3 rFoot, Vector3 bend, float r)
    {
        r *= c.Thick;
        // The foot is passed by ref because TwoBone may move it, for instance when the target is
        // beyond the bones' reach. The shin must be drawn after this call, with the updated foot,
        // to meet the knee correctly.
        var lKnee = TwoBone(lHip, ref lFoot, Thigh, Shin, bend);
        var rKnee = TwoBone(rHip, ref rFoot, Thigh, Shin, bend);
        c.P.Limb(lHip, lKnee, r, FigureColor.Body);
        c.P.Limb(lKnee, lFoot, r, FigureColor.Body);
        c.P.Limb(rHip, rKnee, r, FigureColor.Body);
        c.P.Limb(rKnee, rFoot, r, FigureColor.Body);
    }

    static void ArmLimbs(ref Ctx c, in Upper up, float r)
    {
        r *= c.Thick;
        c.P.Limb(up.lShoulder, up.lHand, r, FigureColor.Body);
        c.P.Limb(up.rShoulder, up.rHand, r, FigureColor.Body);
    }

    static Vector3 Reach(Vector3 shoulder, Vector3 target)
    {
        var d = target - shoulder;
        float len = d.Length();
        // A target 0.5 away is scaled by 0.37 / 0.5 and ends 0.37 from the shoulder in the same
        // direction. Nearer targets are returned unchanged, which also means that a distance of
        // zero never reaches the division.
        return len > Arm ? shoulder + d * (Arm / len) : target;
    }

    /// <summary>Places both hands and the held items' directions for the current motion.</summary>
    static void Arms(ref Ctx c, ref Upper up, float cycles, float fall)
    {
        var a = c.Anim;
        var weapon = c.Look.Weapon;
        float hunch = c.Hunch;
        float u = a.Progress;
        // Angles are radians in the side plane: near 0 an arm hangs down, about 1.57 points ahead
        // and about 3.14 points up, as the upright staff's 3.05 shows. The out values spread an
        // arm sideways. The motion sets these defaults first, and the weapon cases further down
        // may then replace them.
        float lAngle = 0.12f, rAngle = 0.12f, lOut = 0.18f, rOut = 0.18f;
        float swing = 2.0f; // held item angle in the side plane
        // Only the shield reads this direction, and it gets its real value at the end of the
        // method.
        up.offDir = Vector3.UnitY;

        switch (a.Motion)
        {
            case FigureMotion.Run:
            {
                float s = MathF.Sin(MathF.Tau * cycles);
                // The left foot is ahead when s is 1, and the left arm is then at -0.4, behind the
                // body, with the right arm ahead at 1.1. Each arm thus swings against the leg on
                // its own side.
                lAngle = 0.35f - 0.75f * s;
                rAngle = 0.35f + 0.75f * s;
                break;
            }
            case FigureMotion.Idle:
            {
                float s = MathF.Sin(MathF.Tau * cycles);
                lAngle += 0.04f * s; rAngle -= 0.04f * s;
                break;
            }
            case FigureMotion.Cast:
            {
                float raise = Smooth01(a.Time / 0.3f);
                float wave = 0.12f * MathF.Sin(a.Time * 7f);
                // The arms go up within 0.3 seconds and then wave. The wave has opposite signs, so
                // one hand rises while the other sinks.
                lAngle = 0.2f + raise * (2.3f + wave); rAngle = 0.2f + raise * (2.3f - wave);
                lOut = rOut = 0.18f + raise * 0.45f;
                swing = 2.6f;
                break;
            }
            case FigureMotion.Death:
                // Arms fly out and end spread on the ground.
                lAngle = rAngle = 0.2f + fall * 1.2f;
                lOut = rOut = 0.2f + fall * 1.1f;
                break;
        }

        // Zombies reach forward.
        if (hunch > 0.3f && a.Motion != FigureMotion.Death)
        {
            // The reach fades in from a hunch of 0.3 to full at 1, so 0.65 gives an even mix with
            // the normal arms. At 1 it replaces the run's swing completely. Weapon cases that
            // assign an angle outright still override it.
            float k = (hunch - 0.3f) / 0.7f;
            lAngle = Mathf.Lerp(lAngle, 1.35f, k); rAngle = Mathf.Lerp(rAngle, 1.45f, k);
            lOut = Mathf.Lerp(lOut, 0.08f, k); rOut = Mathf.Lerp(rOut, 0.08f, k);
        }

        bool attacking = a.Motion == FigureMotion.Attack;
        // Attacking with a staff counts as casting, so it uses the raised staff and not the melee
        // swing. Only the staff case reads this flag.
        bool casting = a.Motion == FigureMotion.Cast || (attacking && weapon == FigureWeapon.Staff);
        var fwd = Vector3.UnitZ;
        switch (weapon)
        {
            case FigureWeapon.Bow:
            {
                if (attacking)
                {
                    // Bow arm out front; the string hand draws back to the chin, then lets go.
                    up.lHand = up.lShoulder + Vector3.Normalize(new Vector3(0.05f, 0.08f, 1f)) * Arm;
                    var chin = up.neck + new Vector3(0.03f, 0.02f, 0.06f);
                    float draw = BowDraw.At(u);
                    // The draw moves the hand from just behind the bow hand at 0 to the chin at 1,
                    // and Reach keeps the straight arm from stretching on the way.
                    up.rHand = Reach(up.rShoulder, Vector3.Lerp(up.lHand - new Vector3(0, 0, 0.02f), chin, draw));
                    up.bowDraw = draw;
                    // Leaves with weaponDir still zero, because a shooting bow has no item in the
                    // right hand. Bow therefore takes its arrow's direction from its own aim in
                    // this state.
                    return;
                }
                // Bow carried in the left hand a little ahead, string hand free.
                if (a.Motion != FigureMotion.Death) lAngle = a.Motion == FigureMotion.Run ? lAngle * 0.4f + 0.45f : 0.6f;
                break;
            }
            case FigureWeapon.Rifle:
            case FigureWeapon.Flamethrower:
            {
                // Held at the ready, raised to aim when shooting; casting and dying use the plain arms.
                if (a.Motion is FigureMotion.Attack or FigureMotion.Idle or FigureMotion.Run)
                {
                    // Both hands are placed from one grip point, so they stay on the gun together.
                    // Carried, the raise of 0.25 puts a rifle's grip 0.16 below the shoulder, and
                    // aiming brings it up to 0.04 below. The flamethrower stays at 0.2 and has no
                    // recoil.
                    bool rifle = weapon == FigureWeapon.Rifle;
                    float kick = attacking && rifle ? Kick.At(u) : 0f;
                    float raise = attacking ? 1f : 0.25f;
                    float y = rifle ? Mathf.Lerp(-0.2f, -0.04f, raise) : -0.2f;
                    var grip = up.rShoulder + new Vector3(-0.01f, y, 0.1f - kick * 0.04f);
                    up.weaponDir = Vector3.Normalize(new Vector3(-0.04f, rifle ? Mathf.Lerp(0.35f, 0.02f, raise) + kick * 0.15f : 0.05f, 1f));
                    up.rHand = Reach(up.rShoulder, grip);
                    up.lHand = Reach(up.lShoulder, grip + up.weaponDir * 0.22f);
                    return;
                }
                break;
            }
            case FigureWeapon.Pistol:
                if (attacking)
                {
                    float kick = Kick.At(u);
                    rAngle = 1.5f + kick * 0.25f; rOut = 0.02f;
                    swing = rAngle + 1.57f;
                }
                else { rAngle = Mathf.Max(rAngle, 0.5f); swing = rAngle + 1.57f; }
                break;
            case FigureWeapon.Staff:
                if (casting)
                {
                    // An attack lifts the staff during the first third of the play, whatever its
                    // length, while a cast uses a fixed 0.3 seconds. After that the staff stays up
                    // until the state ends.
                    float raise = Smooth01((attacking ? u * 3f : a.Time / 0.3f));
                    rAngle = 0.3f + raise * 1.9f;
                    rOut = 0.12f;
                    lAngle = 0.2f + raise * 1.5f; lOut = 0.3f;
                    swing = Mathf.Lerp(3.1f, 2.5f, raise);
                }
                else
                {
                    // Walking stick: held upright at the side.
                    rAngle = a.Motion == FigureMotion.Run ? 0.6f : 0.45f;
                    swing = 3.05f;
                }
                break;
            case FigureWeapon.Spear:
                if (attacking)
                {
                    float thrust = Thrust.At(u);
                    // The hand goes from 0.11 behind the shoulder at the pull-back to 0.25 ahead
                    // of it at full thrust, where the curve holds it until 70 % of the play.
                    up.rHand = up.rShoulder + new Vector3(0.02f, -0.1f, -0.05f + thrust * 0.3f);
                    up.rHand = Reach(up.rShoulder, up.rHand);
                    up.weaponDir = Vector3.Normalize(new Vector3(-0.05f, 0.05f, 1f));
                    // The left hand aims for a point 0.25 further along the shaft. At full thrust
                    // that point is about 0.52 from the left shoulder, so Reach stops the hand at
                    // 0.37.
                    up.lHand = Reach(up.lShoulder, up.rHand + up.weaponDir * 0.25f);
                    return;
                }
                rAngle = a.Motion == FigureMotion.Run ? 0.5f + 0.2f * MathF.Sin(MathF.Tau * cycles) : 0.55f;
                swing = 2.75f; // spear upright, leaning forward
                break;
            case FigureWeapon.Shield:
                if (attacking)
                {
                    // The curve is negative during the wind-up, which draws the shield arm back
                    // from 1.0 to about 0.87 before it drives out to 1.45. The free right arm
                    // ignores the negative part and only moves with the blow.
                    float bash = Bash.At(u);
                    lAngle = 1.0f + bash * 0.45f; lOut = 0.05f;
                    rAngle = 0.4f + Mathf.Max(0, bash) * 0.8f;
                }
                else if (a.Motion != FigureMotion.Death) { lAngle = Mathf.Max(lAngle, 1.15f); lOut = 0.25f; }
                break;
            case FigureWeapon.None:
                if (attacking)
                {
                    // Alternate punches: right on the first half, left on the second.
                    float p1 = PunchRight.At(u);
                    float p2 = PunchLeft.At(u);
                    rAngle = 0.7f + p1 * 0.85f; lAngle = 0.7f + p2 * 0.85f;
                    rOut = lOut = 0.1f;
                }
                break;
            default:
                // Melee swing: ready, wind up overhead, strike down in front, recover.
                if (attacking)
                {
                    rAngle = SwingArm.At(u);
                    float offset = SwingBlade.At(u);
                    // The blade's angle is the arm's plus an offset that shrinks from 1.2 to 0.45
                    // at the blow, so the weapon straightens in line with the arm as it lands.
                    // Sword, axe, club and pickaxe all come through here.
                    swing = rAngle + offset;
                    rOut = 0.12f;
                    lAngle = 0.55f; lOut = 0.25f;
                }
                else
                {
                    // Carried ready, tip up and forward.
                    rAngle = a.Motion == FigureMotion.Run ? 0.55f + 0.25f * MathF.Sin(MathF.Tau * cycles) : Mathf.Max(rAngle, 0.55f);
                    swing = a.Motion == FigureMotion.Death ? rAngle + 1.2f : rAngle + 1.75f;
                }
                break;
        }

        // The shared ending for each case that leaves the switch with break: angles become hand
        // positions exactly one arm's length from the shoulders. Cases that return early have
        // placed both hands themselves and must not reach this, or their work would be
        // overwritten.
        up.lHand = up.lShoulder + Swing(lAngle, lOut, -1) * Arm;
        up.rHand = up.rShoulder + Swing(rAngle, rOut, 1) * Arm;
        up.weaponDir = Swing(swing, 0.04f, 1);
        if (weapon == FigureWeapon.Shield) up.offDir = fwd;
    }

    // ---------------------------------------------------------------- held items

    static void Weapon(ref Ctx c, in Upper up)
    {
        var p = c.P;
        var h = up.rHand;
        var w = up.weaponDir;
        var right = Vector3.UnitX;
        // The blade's edge leads the swing: across w in the side plane.
        var edge = Vector3.Normalize(Vector3.Cross(right, w));
        // Items are built as distances along w from the hand h, with negative ones lying behind
        // the grip. The bow and the shield are the exceptions and hang on the left hand.
        // FigureWeapon.None has no case, so nothing is drawn for it.
        switch (c.Look.Weapon)
        {
            case FigureWeapon.Sword:
                p.addingDetail = true;
                p.BoxAlong(h + w * 0.045f, h + w * 0.065f, right, 0.12f, 0.025f, FigureColor.Dark);
                p.addingDetail = false;
                p.BoxAlong(h + w * 0.065f, h + w * 0.5f, edge, 0.04f, 0.012f, FigureColor.Accessory);
                p.addingDetail = true;
                p.FlatCone(h + w * 0.5f, h + w * 0.56f, 0.02f, 0.006f, edge, FigureColor.Accessory);
                p.addingDetail = false;
                break;
            case FigureWeapon.Axe:
                p.Limb(h - w * 0.08f, h + w * 0.42f, 0.013f, FigureColor.Wood);
                p.BoxAlong(h + w * 0.31f, h + w * 0.43f, edge, 0.08f, 0.018f, FigureColor.Accessory);
                p.FlatCone(h + w * 0.37f, h + w * 0.37f + edge * 0.15f, 0.075f, 0.01f, w, FigureColor.Accessory);
                break;
            case FigureWeapon.Club:
                // The cone starts at the far end and narrows towards the hand, which makes the
                // club top-heavy. The ball has the same 0.055 radius as the cone's wide end and
                // rounds it off, so the two numbers belong together.
                p.Cone(h + w * 0.45f, h - w * 0.04f, 0.055f, FigureColor.Wood);
                p.Ball(h + w * 0.45f, 0.055f, FigureColor.Wood);
                break;
            case FigureWeapon.Pickaxe:
                p.Limb(h - w * 0.06f, h + w * 0.42f, 0.012f, FigureColor.Wood);
                // Both picks start at the same point on the shaft and end 0.06 nearer to the hand,
                // which gives the head its downward curve.
                p.Cone(h + w * 0.42f, h + w * 0.36f + edge * 0.17f, 0.02f, FigureColor.Accessory);
                p.Cone(h + w * 0.42f, h + w * 0.36f - edge * 0.15f, 0.02f, FigureColor.Accessory);
                break;
            case FigureWeapon.Spear:
                p.Limb(h - w * 0.4f, h + w * 0.68f, 0.011f, FigureColor.Wood);
                p.FlatCone(h + w * 0.68f, h + w * 0.82f, 0.028f, 0.01f, edge, FigureColor.Accessory);
                break;
            case FigureWeapon.Staff:
            {
                var top = h + w * 0.55f;
                p.Limb(h - w * 0.5f, top, 0.013f, FigureColor.Wood);
                // While casting or attacking, the orb pulses between 1.1 and 1.4 times its normal
                // size; otherwise it keeps a factor of 1.
                float glow = c.Anim.Motion == FigureMotion.Cast || c.Anim.Motion == FigureMotion.Attack ? 1.25f + 0.15f * MathF.Sin(c.Anim.Time * 12f) : 1f;
                p.Ball(top + w * 0.035f, 0.042f * glow, FigureColor.Accessory);
                break;
            }
            case FigureWeapon.Bow:
                Bow(ref c, up);
                break;
            case FigureWeapon.Rifle:
            {
                // The cross product vanishes when w is vertical, and normalising it would then
                // give NaN. The nearly level aim, and the slanted angles that Arms leaves for
                // casting and dying, keep w away from that.
                var side = Vector3.Normalize(Vector3.Cross(w, Vector3.UnitY));
                p.BoxAlong(h - w * 0.2f, h + w * 0.08f, Vector3.Cross(side, w), 0.055f, 0.03f, FigureColor.Wood);
                p.BoxAlong(h + w * 0.08f, h + w * 0.5f, Vector3.Cross(side, w), 0.022f, 0.022f, FigureColor.Dark);
                // The flash covers the first 8 % of a play, so a shot that lasts half a second
                // shows it for 0.04 seconds. A looping attack flashes again on each round.
                if (c.Anim.Motion == FigureMotion.Attack && c.Anim.Progress < 0.08f)
                    p.Cone(h + w * 0.5f, h + w * 0.64f, 0.045f, FigureColor.Flame);
                break;
            }
            case FigureWeapon.Pistol:
                // Barrel ahead of the hand, grip below it (edge points down when aiming ahead).
                p.BoxAlong(h, h + w * 0.12f, edge, 0.03f, 0.018f, FigureColor.Dark);
                p.BoxAlong(h, h + edge * 0.05f - w * 0.01f, right, 0.018f, 0.025f, FigureColor.Dark);
                if (c.Anim.Motion == FigureMotion.Attack && c.Anim.Progress < 0.08f)
                    p.Cone(h + w * 0.12f, h + w * 0.22f, 0.035f, FigureColor.Flame);
                break;
            case FigureWeapon.Shield:
            {
                // Turns the shield's face a little to the figure's left, so it covers the side as
                // well as the front. The disc and the cone are both measured from this direction
                // and stay joined.
                var face = Vector3.Normalize(up.offDir + new Vector3(-0.25f, 0, 0));
                var centre = up.lHand + face * 0.03f;
                p.Disc(centre - face * 0.012f, centre + face * 0.012f, 0.15f, FigureColor.Accessory);
                // A low cone in the side's colour: reads as the shield's face and boss at once.
                p.Cone(centre + face * 0.012f, centre + face * 0.05f, 0.12f, FigureColor.Body);
                break;
            }
            case FigureWeapon.Flamethrower:
            {
                p.Limb(h - w * 0.08f, h + w * 0.42f, 0.02f, FigureColor.Dark);
                // The fuel tank is placed from the chest and not from the hand, 0.07 behind it, so
                // it stays on the back whatever the arms are doing.
                var back = up.chest + new Vector3(0, -0.1f, -0.07f);
                p.Limb(back - new Vector3(0, 0.1f, 0), back + new Vector3(0, 0.08f, 0), 0.045f, FigureColor.Flame);
                if (c.Anim.Motion == FigureMotion.Attack)
                {
                    float flick = 0.85f + 0.15f * MathF.Sin(c.Anim.Time * 40f);
                    var nozzle = h + w * 0.44f;
                    // A tongue of fire: widening from the nozzle, then a flickering tip.
                    p.Cone(nozzle + w * 0.45f * flick, nozzle, 0.1f * flick, FigureColor.Flame);
                    // Both flame cones share the same wide end, in position and radius, so they
                    // join without a gap as they flicker. With flick at its largest, 1, that joint
                    // is 0.45 from the nozzle and the tip 0.75; at its smallest, 0.7, they are at
                    // 0.315 and 0.66.
                    p.Cone(nozzle + w * 0.45f * flick, nozzle + w * (0.45f + 0.3f * flick), 0.1f * flick, FigureColor.Flame);
                }
                break;
            }
        }
    }

    static void Bow(ref Ctx c, in Upper up)
    {
        var p = c.P;
        bool attacking = c.Anim.Motion == FigureMotion.Attack;
        var hand = up.lHand;
        // The bow faces where the archer aims when shooting, else it hangs along the arm.
        var aim = attacking ? Vector3.UnitZ : Vector3.Normalize(new Vector3(-0.5f, 0.25f, 1f));
        // The double cross product keeps the part of straight up that is at right angles to the
        // aim, so a tilted bow stays square to its own direction.
        var upAxis = attacking ? Vector3.UnitY : Vector3.Normalize(Vector3.Cross(aim, Vector3.Cross(Vector3.UnitY, aim)));
        const float r = 0.4f;
        // The arc's centre lies one radius behind the hand, so the curve bulges forward and its
        // middle passes close to the grip.
        var centre = hand - aim * r;
        Span<Vector3> pts = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            // Gives the angles -0.95, -0.317, 0.317 and 0.95 radians for the four points, lower
            // tip first. Three straight limbs between them stand in for the curve.
            float th = (-1f + i * (2f / 3f)) * 0.95f;
            pts[i] = centre + aim * (r * MathF.Cos(th)) + upAxis * (r * MathF.Sin(th));
        }
        for (int i = 0; i < 3; i++) p.Limb(pts[i], pts[i + 1], 0.016f, FigureColor.Wood);
        float draw = attacking ? up.bowDraw : 0f;
        // Under 2 % of draw the string runs straight from tip to tip. Above that it is drawn as
        // two pieces that meet at the string hand, so it follows the hand without further
        // calculation.
        bool drawn = draw > 0.02f;
        if (drawn)
        {
            p.Limb(pts[0], up.rHand, 0.004f, FigureColor.Light);
            p.Limb(up.rHand, pts[3], 0.004f, FigureColor.Light);
        }
        else
        {
            p.addingDetail = true;
            p.Limb(pts[0], pts[3], 0.004f, FigureColor.Light);
            p.addingDetail = false;
        }
        // With HeldArrow unset, the arrow appears only while the string is drawn and is gone once
        // it is loosed. A set value wins over this in both directions, so true also shows an arrow
        // in a figure that is only walking.
        if (!(c.Look.HeldArrow ?? drawn)) return;
        // Nocked along the aim while shooting, else carried in the hand along its item direction.
        var nock = attacking ? up.rHand : up.rHand - up.weaponDir * 0.1f;
        var along = attacking ? aim : up.weaponDir;
        p.Limb(nock, nock + along * 0.5f, 0.008f, FigureColor.Wood);
        p.addingDetail = true;
        p.Cone(nock + along * 0.5f, nock + along * 0.56f, 0.014f, FigureColor.Dark);
        p.addingDetail = false;
    }

    static void Headgear(ref Ctx c, Vector3 head, float r, Vector3 upAxis)
    {
        var p = c.P;
        // Perpendicular to the head's tilt, so headgear leans along with a hunched neck. This
        // works because callers pass an up axis without an X part, which can never line up with
        // UnitX. The sizes below are multiples of r and follow the head's radius.
        var fwd = Vector3.Normalize(Vector3.Cross(Vector3.UnitX, upAxis));
        var right = Vector3.UnitX;
        switch (c.Look.Headgear)
        {
            case FigureHeadgear.Helmet:
                p.Dome(head - upAxis * (r * 0.05f), right * (r * 1.1f), upAxis * (r * 1.12f), fwd * (r * 1.1f), FigureColor.Accessory);
                p.Box(head + fwd * (r * 1.02f) + upAxis * (r * 0.05f), right * (r * 0.18f), upAxis * (r * 0.8f), fwd * (r * 0.12f), FigureColor.Accessory);
                break;
            case FigureHeadgear.Hat:
            {
                var brim = head + upAxis * (r * 0.55f);
                p.Disc(brim, brim + upAxis * (r * 0.12f), r * 1.75f, FigureColor.Accessory);
                p.Cone(brim + upAxis * (r * 0.1f), brim + upAxis * (r * 2.6f) - fwd * (r * 0.6f), r * 0.95f, FigureColor.Accessory);
                break;
            }
            case FigureHeadgear.Horns:
                p.Dome(head, right * (r * 1.09f), upAxis * (r * 1.1f), fwd * (r * 1.09f), FigureColor.Accessory);
                for (int s = -1; s <= 1; s += 2)
                {
                    var root = head + right * (s * r * 0.85f) + upAxis * (r * 0.45f);
                    p.Cone(root, root + right * (s * r * 0.9f) + upAxis * (r * 1.1f) + fwd * (r * 0.2f), r * 0.24f, FigureColor.Bone);
                }
                break;
            case FigureHeadgear.Hood:
            {
                // Tipped back so the face shows in front, with a point hanging behind.
                var hoodUp = Vector3.Normalize(upAxis - fwd * 0.55f);
                // The dome's forward axis is worked out again from the tilted hoodUp, because fwd
                // is only at right angles to the untilted axis and would skew the shape.
                p.Dome(head - fwd * (r * 0.25f) - upAxis * (r * 0.2f), right * (r * 1.18f), hoodUp * (r * 1.3f), Vector3.Normalize(Vector3.Cross(right, hoodUp)) * (r * 1.15f), FigureColor.Accessory);
                p.Cone(head - fwd * (r * 0.8f) + upAxis * (r * 0.5f), head - fwd * (r * 1.7f) + upAxis * (r * 0.2f), r * 0.4f, FigureColor.Accessory);
                break;
            }
            case FigureHeadgear.Crown:
            {
                var band = head + upAxis * (r * 0.55f);
                p.Disc(band, band + upAxis * (r * 0.3f), r * 0.78f, FigureColor.Gold);
                for (int i = 0; i < 3; i++)
                {
                    // The three points stand at 30, 150 and 270 degrees, with 90 degrees straight
                    // ahead: two at the front and one at the back.
                    float ang = MathF.Tau * (i + 0.25f) / 3;
                    var at = band + upAxis * (r * 0.3f) + (right * MathF.Cos(ang) + fwd * MathF.Sin(ang)) * (r * 0.55f);
                    p.Cone(at, at + upAxis * (r * 0.45f), r * 0.2f, FigureColor.Gold);
                }
                break;
            }
            case FigureHeadgear.Bandana:
            {
                var band = head + upAxis * (r * 0.2f);
                p.Disc(band, band + upAxis * (r * 0.3f), r * 1.04f, FigureColor.Accessory);
                p.addingDetail = true;
                var knot = band - fwd * r + upAxis * (r * 0.15f);
                p.Limb(knot, knot - fwd * (r * 0.7f) - upAxis * (r * 0.5f) + right * (r * 0.2f), r * 0.12f, FigureColor.Accessory);
                p.addingDetail = false;
                break;
            }
        }
    }

    // ---------------------------------------------------------------- riders

    static void PoseRider(ref Ctx c, in Matrix4x4 scaled)
    {
        var a = c.Anim;
        var p = c.P;
        float fall = Fall(a);
        // The three steps apply in order: sink a little, roll about the ground line, then lift. A
        // positive turn about Z takes +Y towards -X, so the pair falls to its left, and the final
        // 0.12 raises the bodies lying on their side.
        if (fall > 0)
        {
            // Mount and rider topple over sideways.
            var tip = Matrix4x4.CreateTranslation(0, -0.05f * fall, 0) * Matrix4x4.CreateRotationZ(fall * 1.45f) * Matrix4x4.CreateTranslation(0, 0.12f * fall, 0);
            p.toWorld = tip * scaled;
        }

        bool running = a.Motion == FigureMotion.Run;
        float len = a.Length is > 0.25f and < 3f ? a.Length : 0.7f;
        float phi = MathF.Tau * (running ? a.Time / len + a.Phase : a.Time / 2.4f + a.Phase);
        // The bob has twice the frequency of the stride, because the mount rises once for each of
        // its two diagonal leg pairs. At rest only a slow, slight movement is left.
        float bob = running ? 0.025f * MathF.Sin(2 * phi) : 0.004f * MathF.Sin(phi);

        // Mount: body, neck, head, tail, four legs with a diagonal trot.
        const float backY = 0.62f;
        var body = new Vector3(0, backY + bob, 0);
        p.Ellipsoid(body, new Vector3(0.14f, 0, 0), new Vector3(0, 0.15f, 0), new Vector3(0, 0.02f, 0.43f), FigureColor.Mount);
        var neckBase = body + new Vector3(0, 0.05f, 0.33f);
        var nod = running ? 0.03f * MathF.Sin(2 * phi + 0.8f) : 0.01f * MathF.Sin(phi * 0.7f);
        var headPos = neckBase + new Vector3(0, 0.3f + nod, 0.17f);
        p.Limb(neckBase, headPos, 0.065f * c.Thick, FigureColor.Mount);
        var muzzle = Vector3.Normalize(new Vector3(0, -0.55f, 1f));
        p.BoxAlong(headPos - muzzle * 0.03f, headPos + muzzle * 0.22f, Vector3.UnitX, 0.085f, 0.1f, FigureColor.Mount);
        p.addingDetail = true;
        for (int s = -1; s <= 1; s += 2)
            p.Cone(headPos + new Vector3(s * 0.03f, 0.04f, -0.01f), headPos + new Vector3(s * 0.04f, 0.11f, -0.03f), 0.018f, FigureColor.Mount);
        var mane = neckBase + new Vector3(0, 0.06f, -0.02f);
        p.Limb(mane, headPos + new Vector3(0, 0.05f, -0.04f), 0.03f, FigureColor.Dark);
        p.addingDetail = false;
        float wag = running ? 0.3f * MathF.Sin(phi * 2) : 0.15f * MathF.Sin(phi);
        var tailRoot = body + new Vector3(0, 0.04f, -0.42f);
        p.Limb(tailRoot, tailRoot + new Vector3(wag * 0.1f, -0.26f, -0.1f), 0.025f, FigureColor.Dark);

        // The leg bones add up to 0.56 against a hip height of 0.55, so a standing mount has
        // nearly straight legs that still reach the ground. Raising backY without longer bones
        // would use up that small reserve.
        const float upper = 0.27f, lower = 0.29f, legY = backY - 0.07f;
        for (int i = 0; i < 4; i++)
        {
            // The index runs front left, front right, back left, back right. Legs 0 and 3 share a
            // phase, and 1 and 2 are half a stride behind, which gives the trot.
            bool front = i < 2;
            float side = (i & 1) == 0 ? -1 : 1;
            float z = front ? 0.3f : -0.3f;
            // Diagonal pairs move together.
            float legPhase = phi + (((i == 0) || (i == 3)) ? 0 : MathF.PI);
            var hip = new Vector3(side * 0.085f, legY + bob, z);
            Vector3 foot;
            if (running) foot = new Vector3(side * 0.09f, 0.1f * MathF.Max(0, MathF.Cos(legPhase)), z + 0.17f * MathF.Sin(legPhase));
            else if (a.Motion == FigureMotion.Death) foot = new Vector3(side * 0.09f + fall * side * 0.1f, 0.05f * fall, z + (front ? 0.15f : -0.15f) * fall);
            else foot = new Vector3(side * 0.09f, 0, z);
            // Front legs fold forward and hind legs backward. As in Legs, the foot may be changed
            // here, so the limbs are added afterwards.
            var knee = TwoBone(hip, ref foot, upper, lower, front ? new Vector3(0, 0, 1) : new Vector3(0, 0, -1));
            p.Limb(hip, knee, 0.03f * c.Thick, FigureColor.Mount);
            p.Limb(knee, foot, 0.024f * c.Thick, FigureColor.Mount);
        }

        // Rider astride the back.
        var seat = new Vector3(0, backY + 0.15f + bob, -0.03f);
        // Here lean is the forward slope of the spine, not an angle: 0.25 is about 14 degrees.
        float lean = running ? 0.25f : 0.05f;
        if (a.Motion == FigureMotion.Attack) lean += RiderLean.At(a.Progress);
        var spineDir = Vector3.Normalize(new Vector3(0, 1, lean));
        var chest = seat + spineDir * (ShoulderY - HipY);
        var head = chest + spineDir * (NeckGap + HeadR);
        for (int s = -1; s <= 1; s += 2)
        {
            var hip = seat + new Vector3(s * HipHalf, 0, 0);
            // The rider's legs are fixed offsets from the hip and need no solving. The knee ends
            // up 0.195 from the centre line, outside the mount's half width of 0.14, so the legs
            // hang down its sides.
            var knee = hip + new Vector3(s * 0.15f, -0.08f, 0.12f);
            var foot = knee + new Vector3(s * 0.01f, -0.22f, -0.05f);
            p.Limb(hip, knee, LimbR * c.Thick, FigureColor.Body);
            p.Limb(knee, foot, LimbR * c.Thick, FigureColor.Body);
        }
        p.Limb(seat, chest, SpineR * c.Thick, FigureColor.Body);
        var up = new Upper
        {
            chest = chest,
            neck = chest + spineDir * NeckGap,
            head = head,
            lShoulder = chest + new Vector3(-ShoulderHalf, -0.02f, 0),
            rShoulder = chest + new Vector3(ShoulderHalf, -0.02f, 0),
        };
        // Riders hold the reins while moving, so their arms do not swing like a runner's.
        var riderAnim = running ? c.Anim with { Motion = FigureMotion.Idle } : c.Anim;
        // Arms, Headgear and Weapon must all get this context. If Arms saw one motion and Weapon
        // another, the item would be drawn for hands that were posed differently.
        var riderCtx = new Ctx(p, c.Look, riderAnim);
        // The mount's own phase is passed on, so the rider's small idle arm movement keeps time
        // with the ride.
        Arms(ref riderCtx, ref up, phi / MathF.Tau, fall);
        ArmLimbs(ref riderCtx, up, LimbR);
        p.Sphere(head, HeadR, FigureColor.Head);
        Headgear(ref riderCtx, head, HeadR, spineDir);
        Weapon(ref riderCtx, up);
    }

    // ---------------------------------------------------------------- spiders

    static void PoseSpider(ref Ctx c)
    {
        var a = c.Anim;
        var p = c.P;
        float fall = Fall(a);
        bool running = a.Motion == FigureMotion.Run;
        float len = a.Length is > 0.25f and < 3f ? a.Length : 0.7f;
        float phi = MathF.Tau * (running ? a.Time / len * 1.3f + a.Phase : a.Time / 2.4f + a.Phase);
        float lunge = a.Motion == FigureMotion.Attack ? SpiderLunge.At(a.Progress) : 0f;
        // A dying spider does not tip over: its body sinks from about 0.4 to 0.12 above the ground
        // while the legs fold up, so toWorld stays as Pose set it.
        float bodyY = Mathf.Lerp(0.4f + (running ? 0.015f * MathF.Sin(2 * phi) : 0.008f * MathF.Sin(phi)), 0.12f, fall);

        var thorax = new Vector3(0, bodyY, 0.16f + lunge);
        var abdomen = new Vector3(0, bodyY + 0.06f, -0.24f + lunge * 0.5f);
        p.Ellipsoid(abdomen, new Vector3(0.26f, 0, 0), new Vector3(0, 0.22f, 0.03f), new Vector3(0, -0.06f, 0.32f), FigureColor.Body);
        p.Ellipsoid(thorax, new Vector3(0.15f, 0, 0), new Vector3(0, 0.12f, 0), new Vector3(0, 0, 0.17f), FigureColor.Head);
        p.addingDetail = true;
        for (int s = -1; s <= 1; s += 2)
            p.Ball(thorax + new Vector3(s * 0.05f, 0.07f, 0.13f), 0.03f, FigureColor.Flame);
        p.addingDetail = false;

        float r = 0.024f * c.Thick;
        for (int i = 0; i < 8; i++)
        {
            float side = i < 4 ? -1 : 1;
            // Counts the legs on one side from front (0) to back (3). Their hips sit at 0.10,
            // 0.01, -0.08 and -0.17 along Z from the thorax.
            int k = i & 3;
            float z0 = 0.26f - k * 0.09f;
            var hip = thorax + new Vector3(side * 0.1f, 0, z0 - 0.16f);
            // Gives 0.61, 0.23, -0.15 and -0.53 for the four legs, which fans them out from ahead
            // to behind.
            float spread = (1.6f - k) * 0.38f; // front legs reach forward, back legs back
            var reachDir = Vector3.Normalize(new Vector3(side, 0, spread));
            // Alternating groups of four (left 0, 2 with right 1, 3).
            float legPhase = phi + (((k + (side < 0 ? 0 : 1)) & 1) == 0 ? 0 : MathF.PI);
            var foot = hip + reachDir * 0.62f;
            // The hip is at body height, so the foot has to be put on the ground explicitly before
            // a step, a strike or the fall moves it.
            foot.Y = 0;
            if (running)
            {
                foot += new Vector3(0, 0.09f * MathF.Max(0, MathF.Cos(legPhase)), 0.1f * MathF.Sin(legPhase));
            }
            else if (a.Motion == FigureMotion.Attack && k == 0)
            {
                // Front legs rear up to strike.
                float raise = SpiderRear.At(a.Progress);
                foot = Vector3.Lerp(foot, hip + new Vector3(side * 0.15f, 0.35f, 0.4f), raise);
            }
            // Applied last, so it blends from whatever pose the leg had. At a full fall each foot
            // is 0.28 above its hip and close to the body, like a dead spider's curled legs.
            if (fall > 0) foot = Vector3.Lerp(foot, hip + new Vector3(side * 0.12f, 0.28f, 0), fall);
            // The bend direction is mostly upward, which raises the knees above the body for the
            // typical spider outline.
            var knee = TwoBone(hip, ref foot, 0.36f, 0.5f, new Vector3(side * 0.2f, 1f, 0));
            p.Limb(hip, knee, r, FigureColor.Body);
            p.Limb(knee, foot, r * 0.8f, FigureColor.Body);
        }
    }

    // ---------------------------------------------------------------- sharks

    static void PoseShark(ref Ctx c, in Matrix4x4 scaled)
    {
        var a = c.Anim;
        var p = c.P;
        float fall = Fall(a);
        bool running = a.Motion == FigureMotion.Run;
        float len = a.Length is > 0.25f and < 3f ? a.Length : 0.7f;
        float phi = MathF.Tau * (running ? a.Time / len + a.Phase : a.Time / 1.8f + a.Phase);
        float wagAmp = running ? 0.35f : 0.15f;
        float lunge = a.Motion == FigureMotion.Attack ? SharkLunge.At(a.Progress) : 0f;
        float pitch = a.Motion == FigureMotion.Attack ? SharkPitch.At(a.Progress) : 0f;
        const float centreY = 0.3f;

        // The shark is modelled around the origin, so it pitches about its own middle and is
        // lifted to swimming height afterwards. Swapping the two factors would swing it around the
        // ground point instead.
        var motion = Matrix4x4.CreateRotationX(pitch) * Matrix4x4.CreateTranslation(0, centreY + 0.02f * MathF.Sin(phi * 0.5f), lunge);
        // Replaces the swimming motion with a half turn about the long axis while the body sinks
        // from 0.3 to 0.2. The tail's swing fades by the same measure and stops when the fall is
        // complete.
        if (fall > 0)
        {
            // Belly up on the ground.
            motion = Matrix4x4.CreateRotationZ(fall * MathF.PI) * Matrix4x4.CreateTranslation(0, Mathf.Lerp(centreY, 0.2f, fall), 0);
            wagAmp *= 1 - fall;
        }
        p.toWorld = motion * scaled;
        float wag = wagAmp * MathF.Sin(phi);

        p.Ellipsoid(Vector3.Zero, new Vector3(0.2f, 0, 0), new Vector3(0, 0.21f, 0), new Vector3(0, 0.02f, 0.62f), FigureColor.Body);
        p.Ellipsoid(new Vector3(0, -0.07f, 0.06f), new Vector3(0.165f, 0, 0), new Vector3(0, 0.13f, 0), new Vector3(0, 0, 0.5f), FigureColor.Light);
        p.FlatCone(new Vector3(0, 0.15f, -0.02f), new Vector3(0, 0.45f, -0.2f), 0.16f, 0.02f, Vector3.UnitZ, FigureColor.Body);
        for (int s = -1; s <= 1; s += 2)
            p.FlatCone(new Vector3(s * 0.14f, -0.08f, 0.15f), new Vector3(s * 0.42f, -0.22f, -0.02f), 0.1f, 0.015f, Vector3.UnitZ, FigureColor.Body);
        p.addingDetail = true;
        for (int s = -1; s <= 1; s += 2)
            p.Ball(new Vector3(s * 0.12f, 0.06f, 0.42f), 0.028f, FigureColor.Dark);
        p.BoxAlong(new Vector3(-0.1f, -0.08f, 0.46f), new Vector3(0.1f, -0.08f, 0.46f), Vector3.UnitY, 0.02f, 0.05f, FigureColor.Dark);
        p.addingDetail = false;

        // The tail swings about its root.
        var root = new Vector3(0, 0.0f, -0.55f);
        // Moves the tail's root to the origin, turns about Y and moves it back, so the root stays
        // in place while the rest swings.
        var sway = Matrix4x4.CreateTranslation(-root) * Matrix4x4.CreateRotationY(wag) * Matrix4x4.CreateTranslation(root);
        var baseWorld = p.toWorld;
        // Parts added from here on take the swaying matrix, with the sway applied before the
        // shark's own motion. The saved matrix is put back at the end, so toWorld describes the
        // whole body again.
        p.toWorld = sway * baseWorld;
        // The cone's wide end at -0.45 lies inside the body, which reaches back to about -0.62.
        // That overlap hides the joint while the tail swings.
        p.Add(FigureShape.Cone, FigureColor.Body, Segment(new Vector3(0, 0.01f, -0.45f), new Vector3(0, 0.01f, -0.76f), 0.12f, 0.1f, Vector3.UnitX));
        p.FlatCone(new Vector3(0, 0.02f, -0.72f), new Vector3(0, 0.36f, -0.95f), 0.1f, 0.015f, Vector3.UnitZ, FigureColor.Body);
        p.FlatCone(new Vector3(0, -0.02f, -0.72f), new Vector3(0, -0.22f, -0.9f), 0.08f, 0.015f, Vector3.UnitZ, FigureColor.Body);
        p.toWorld = baseWorld;
    }
}
