/*
 * Builds the keyframed motion clips of a person, from standing and walking to being hit and dying,
 * as angles on bones addressed by paths such as "Hips/Chest/Head". Make yields the clips one after
 * another and leans on small helpers: Stand fixes the legs, Stride makes them walk, HoldArms and
 * SwingArms move the arms. The armed flag chooses between a rifle hold and free arms. The helpers
 * take their key times from the clip's Length, so a clip gets its final length before they run.
 * Looping clips end on the values they start with, so the wrap shows no jump.
 */
using System.Numerics;
using Farshot.Engine;
using static Farshot.Game.Art.ArtKit;

namespace Farshot.Game.Art;

/// <summary>
/// Clips for people. Angles follow the engine's Euler convention: for a limb hanging down a negative x angle
/// swings it forward; for the chest a positive x angle leans it forward.
/// </summary>
public static class PersonClips
{
    /// <summary>
    /// Hip height of the upright poses in Stand, Hit and Die. Stride takes its height as an
    /// argument, so a change here must be matched by the 0.95 passed for Walk.
    /// </summary>
    static readonly Vector3 HipsHeight = V(0, 0.95f, 0);

    // arms of an armed person hold the rifle level: the two x angles add up to about −90
    static readonly (Vector3 RU, Vector3 RL, Vector3 LU, Vector3 LL) Unarmed = (V(-80, 0, -10), V(-10, 0, 0), V(-80, 0, 10), V(-10, 0, 0));
    /// <summary>
    /// The right arm's −30 and −60 give the same −90 as Aiming's −78 and −12, so the forearm stays
    /// level while the upper arm hangs lower.
    /// </summary>
    static (Vector3 RU, Vector3 RL, Vector3 LU, Vector3 LL) LowReady => (V(-30, 0, -8), V(-60, 0, 0), V(-55, 0, 25), V(-50, 0, 0));
    static (Vector3 RU, Vector3 RL, Vector3 LU, Vector3 LL) Aiming => (V(-78, 0, -10), V(-12, 0, 0), V(-82, 0, 30), V(-18, 0, 0));

    /// <summary>
    /// Holds pose p for the whole clip and adds bob to the x angle of both upper arms at half time
    /// only. The forearms keep their angle and ride along: with LowReady and a bob of 4 the right
    /// arm goes −30, −26, −30. A negative bob lifts the arms forward instead.
    /// </summary>
    static void HoldArms(AnimationClip c, (Vector3 RU, Vector3 RL, Vector3 LU, Vector3 LL) p, float bob = 0f)
    {
        float L = c.Length;
        float[] t = [0f, L * 0.5f, L];
        var d = V(bob, 0, 0);
        c.Rotate("Hips/Chest/RightUpperArm", t, p.RU, p.RU + d, p.RU)
         .Rotate("Hips/Chest/RightUpperArm/RightLowerArm", t, p.RL, p.RL, p.RL)
         .Rotate("Hips/Chest/LeftUpperArm", t, p.LU, p.LU + d, p.LU)
         .Rotate("Hips/Chest/LeftUpperArm/LeftLowerArm", t, p.LL, p.LL, p.LL);
    }

    /// <summary>
    /// The arms swing in opposite phase, and an elbow is bent most (−30) when its arm is forward
    /// and least (−15) when it is back. The z angles of ∓4 mirror each other.
    /// </summary>
    static void SwingArms(AnimationClip c, float amount)
    {
        float L = c.Length;
        float[] t = [0f, L * 0.5f, L];
        c.Rotate("Hips/Chest/RightUpperArm", t, V(amount, 0, -4), V(-amount, 0, -4), V(amount, 0, -4))
         .Rotate("Hips/Chest/RightUpperArm/RightLowerArm", t, V(-15, 0, 0), V(-30, 0, 0), V(-15, 0, 0))
         .Rotate("Hips/Chest/LeftUpperArm", t, V(-amount, 0, 4), V(amount, 0, 4), V(-amount, 0, 4))
         .Rotate("Hips/Chest/LeftUpperArm/LeftLowerArm", t, V(-30, 0, 0), V(-15, 0, 0), V(-30, 0, 0));
    }

    /// <summary>A stride: legs swing opposite each other, knees bend on the back swing, the hips bob twice per cycle.</summary>
    static void Stride(AnimationClip c, float swing, float knee, float bob, float hipsY, float lean)
    {
        // The right leg plays the left leg's keys half a cycle later, so an edit to one leg has to
        // be repeated in the other, shifted by two keys.
        float L = c.Length;
        float[] t = [0f, L * 0.25f, L * 0.5f, L * 0.75f, L];
        // Lean is taken from the thigh and given back at the knee, so it pushes the knee forward
        // without tilting the shin. In Run the left leg starts with −40 − 12 = −52 at the thigh
        // and 5 + 12 = 17 at the knee, together −35, the same as without lean.
        c.Rotate("Hips/LeftUpperLeg", t, V(-swing - lean, 0, 0), V(-lean, 0, 0), V(swing - lean, 0, 0), V(-lean, 0, 0), V(-swing - lean, 0, 0))
         .Rotate("Hips/LeftUpperLeg/LeftLowerLeg", t, V(5 + lean, 0, 0), V(knee * 0.3f + lean, 0, 0), V(knee + lean, 0, 0), V(knee * 0.6f + lean, 0, 0), V(5 + lean, 0, 0))
         .Rotate("Hips/RightUpperLeg", t, V(swing - lean, 0, 0), V(-lean, 0, 0), V(-swing - lean, 0, 0), V(-lean, 0, 0), V(swing - lean, 0, 0))
         .Rotate("Hips/RightUpperLeg/RightLowerLeg", t, V(knee + lean, 0, 0), V(knee * 0.6f + lean, 0, 0), V(5 + lean, 0, 0), V(knee * 0.3f + lean, 0, 0), V(knee + lean, 0, 0))
         .Move("Hips", t, V(0, hipsY, 0), V(0, hipsY + bob, 0), V(0, hipsY, 0), V(0, hipsY + bob, 0), V(0, hipsY, 0))
         .Rotate("Hips/Chest", T(0f, L * 0.5f, L), V(lean * 0.6f, 4, 0), V(lean * 0.6f, -4, 0), V(lean * 0.6f, 4, 0));
    }

    /// <summary>
    /// Two equal keys, at the start and the end, keep the legs straight and the hips at HipsHeight
    /// for the clip's full length.
    /// </summary>
    static void Stand(AnimationClip c)
    {
        float L = c.Length;
        float[] t = [0f, L];
        foreach (var leg in new[] { "Hips/LeftUpperLeg", "Hips/RightUpperLeg", "Hips/LeftUpperLeg/LeftLowerLeg", "Hips/RightUpperLeg/RightLowerLeg" })
            c.Rotate(leg, t, Vector3.Zero, Vector3.Zero);
        c.Move("Hips", t, HipsHeight, HipsHeight);
    }

    /// <summary>
    /// This is an iterator: a clip is built only when the caller asks for the next one, and
    /// enumerating twice builds new clips. RigArt's soldier machine uses the same eight names in
    /// its transitions, so a renamed clip must be renamed there too.
    /// </summary>
    public static IEnumerable<AnimationClip> Make(bool armed)
    {
        var idle = new AnimationClip("Idle", 2.4f, WrapMode.Loop);
        Stand(idle);
        idle.Rotate("Hips/Chest", T(0f, 1.2f, 2.4f), V(0, 0, 0), V(2.5f, 0, 0), V(0, 0, 0))
            .Rotate("Hips/Chest/Head", T(0f, 1.2f, 2.4f), V(0, -6, 0), V(-2, 6, 0), V(0, -6, 0));
        if (armed) HoldArms(idle, LowReady, 2f);
        else
        {
            // Free arms hang 5 degrees away from the body, mirrored by the sign of z, and drift by
            // 3 degrees in time with the chest.
            idle.Rotate("Hips/Chest/RightUpperArm", T(0f, 1.2f, 2.4f), V(0, 0, -5), V(-3, 0, -6), V(0, 0, -5))
                .Rotate("Hips/Chest/RightUpperArm/RightLowerArm", T(0f, 2.4f), V(-10, 0, 0), V(-10, 0, 0))
                .Rotate("Hips/Chest/LeftUpperArm", T(0f, 1.2f, 2.4f), V(0, 0, 5), V(-3, 0, 6), V(0, 0, 5))
                .Rotate("Hips/Chest/LeftUpperArm/LeftLowerArm", T(0f, 2.4f), V(-10, 0, 0), V(-10, 0, 0));
        }
        yield return idle;

        var walk = new AnimationClip("Walk", 1.0f, WrapMode.Loop);
        Stride(walk, 24f, 40f, 0.03f, 0.95f, 0f);
        if (armed) HoldArms(walk, LowReady, 4f); else SwingArms(walk, 22f);
        yield return walk;

        var run = new AnimationClip("Run", 0.62f, WrapMode.Loop);
        // The hips run from 0.93 up to 0.99, and the chest leans by 0.6 of the 12 degrees, which
        // is 7.2.
        Stride(run, 40f, 85f, 0.06f, 0.93f, 12f);
        if (armed) HoldArms(run, LowReady, 8f); else SwingArms(run, 45f);
        yield return run;

        var crouch = new AnimationClip("CrouchWalk", 1.2f, WrapMode.Loop);
        {
            // Keys fall on quarters of the 1.2 s cycle, with the right leg again half a cycle
            // behind the left. The hips sit near 0.62 to suit the deeply bent knees, so height and
            // leg angles must change together or the feet leave the ground. The head's −20 undoes
            // most of the chest's 25, keeping the face forward.
            float[] t = [0f, 0.3f, 0.6f, 0.9f, 1.2f];
            crouch.Rotate("Hips/LeftUpperLeg", t, V(-85, 0, 0), V(-65, 0, 0), V(-45, 0, 0), V(-65, 0, 0), V(-85, 0, 0))
                  .Rotate("Hips/LeftUpperLeg/LeftLowerLeg", t, V(100, 0, 0), V(110, 0, 0), V(90, 0, 0), V(100, 0, 0), V(100, 0, 0))
                  .Rotate("Hips/RightUpperLeg", t, V(-45, 0, 0), V(-65, 0, 0), V(-85, 0, 0), V(-65, 0, 0), V(-45, 0, 0))
                  .Rotate("Hips/RightUpperLeg/RightLowerLeg", t, V(90, 0, 0), V(100, 0, 0), V(100, 0, 0), V(110, 0, 0), V(90, 0, 0))
                  .Move("Hips", t, V(0, 0.62f, 0), V(0, 0.64f, 0), V(0, 0.62f, 0), V(0, 0.64f, 0), V(0, 0.62f, 0))
                  .Rotate("Hips/Chest", T(0f, 1.2f), V(25, 0, 0), V(25, 0, 0))
                  .Rotate("Hips/Chest/Head", T(0f, 1.2f), V(-20, 0, 0), V(-20, 0, 0));
            if (armed) HoldArms(crouch, LowReady, 3f); else SwingArms(crouch, 15f);
        }
        yield return crouch;

        var aim = new AnimationClip("Aim", 2f, WrapMode.Loop);
        Stand(aim);
        // The chest turns 10 degrees and the head turns back 8, so the face stays close to the
        // line of aim.
        aim.Rotate("Hips/Chest", T(0f, 1f, 2f), V(4, 10, 0), V(5, 10, 0), V(4, 10, 0))
           .Rotate("Hips/Chest/Head", T(0f, 2f), V(6, -8, 0), V(6, -8, 0));
        HoldArms(aim, armed ? Aiming : Unarmed, 0.5f);
        yield return aim;

        var shoot = new AnimationClip("Shoot", 0.25f, WrapMode.Once);
        Stand(shoot);
        {
            var p = armed ? Aiming : Unarmed;
            // The kick peaks after 0.05 s and takes 0.2 s to settle. First and last keys equal
            // Aim's starting pose, so going from Aim to Shoot and back makes no jump. Armed, the
            // right arm rises from −78 and −12 to −86 and −16, a total of −102 instead of −90.
            float[] t = [0f, 0.05f, 0.25f];
            shoot.Rotate("Hips/Chest", t, V(4, 10, 0), V(-3, 10, 0), V(4, 10, 0))
                 .Rotate("Hips/Chest/Head", T(0f, 0.25f), V(6, -8, 0), V(6, -8, 0))
                 .Rotate("Hips/Chest/RightUpperArm", t, p.RU, p.RU + V(-8, 0, 0), p.RU)
                 .Rotate("Hips/Chest/RightUpperArm/RightLowerArm", t, p.RL, p.RL + V(-4, 0, 0), p.RL)
                 .Rotate("Hips/Chest/LeftUpperArm", t, p.LU, p.LU + V(-8, 0, 0), p.LU)
                 .Rotate("Hips/Chest/LeftUpperArm/LeftLowerArm", t, p.LL, p.LL, p.LL);
        }
        yield return shoot;

        var hit = new AnimationClip("Hit", 0.5f, WrapMode.Once);
        {
            // The body is thrown back within 0.1 s and recovers over the remaining 0.4 s to the
            // pose it started from.
            float[] t = [0f, 0.1f, 0.5f];
            hit.Rotate("Hips/Chest", t, V(0, 0, 0), V(-22, -10, 6), V(0, 0, 0))
               .Rotate("Hips/Chest/Head", t, V(0, 0, 0), V(-25, 8, 0), V(0, 0, 0))
               .Move("Hips", t, HipsHeight, HipsHeight + V(0, -0.03f, -0.06f), HipsHeight)
               .Rotate("Hips/LeftUpperLeg", t, V(0, 0, 0), V(-12, 0, 0), V(0, 0, 0))
               .Rotate("Hips/LeftUpperLeg/LeftLowerLeg", t, V(0, 0, 0), V(20, 0, 0), V(0, 0, 0));
            // A bob of −10 raises the rifle arms. HoldArms puts its peak at half the clip, 0.25 s,
            // so they follow later than the body's 0.1 s.
            if (armed) HoldArms(hit, LowReady, -10f);
            else hit.Rotate("Hips/Chest/RightUpperArm", t, V(0, 0, -5), V(-40, 0, -30), V(0, 0, -5))
                    .Rotate("Hips/Chest/LeftUpperArm", t, V(0, 0, 5), V(-40, 0, 30), V(0, 0, 5));
        }
        yield return hit;

        var die = new AnimationClip("Die", 1.3f, WrapMode.Once);
        {
            // The knees give way by 0.35 s, then the body tips over backwards and lies on its
            // back: the hips end at height 0.14, pitched −90. The last keys do not return to the
            // start, because this is the pose to remain in. The arms are keyed here whether armed
            // or not.
            float[] t = [0f, 0.35f, 0.8f, 1.1f, 1.3f];
            die.Move("Hips", t, HipsHeight, V(0, 0.75f, -0.1f), V(0, 0.35f, -0.45f), V(0, 0.16f, -0.7f), V(0, 0.14f, -0.72f))
               .Rotate("Hips", t, V(0, 0, 0), V(-10, 0, 0), V(-45, 5, 0), V(-88, 8, 0), V(-90, 8, 0))
               .Rotate("Hips/Chest", t, V(0, 0, 0), V(-15, 0, 0), V(-8, 0, 0), V(0, 0, 0), V(0, 0, 0))
               .Rotate("Hips/Chest/Head", t, V(0, 0, 0), V(-30, 0, 0), V(-10, 15, 0), V(5, 30, 0), V(5, 32, 0))
               .Rotate("Hips/LeftUpperLeg", t, V(0, 0, 0), V(-30, 0, 0), V(-50, 0, -5), V(-20, 0, -8), V(-15, 0, -8))
               .Rotate("Hips/LeftUpperLeg/LeftLowerLeg", t, V(0, 0, 0), V(50, 0, 0), V(60, 0, 0), V(30, 0, 0), V(25, 0, 0))
               .Rotate("Hips/RightUpperLeg", t, V(0, 0, 0), V(-5, 0, 0), V(-10, 0, 8), V(0, 0, 10), V(0, 0, 10))
               .Rotate("Hips/RightUpperLeg/RightLowerLeg", t, V(0, 0, 0), V(10, 0, 0), V(20, 0, 0), V(8, 0, 0), V(5, 0, 0))
               .Rotate("Hips/Chest/RightUpperArm", t, V(0, 0, -5), V(-60, 0, 30), V(-120, 0, 50), V(-150, 0, 70), V(-155, 0, 72))
               .Rotate("Hips/Chest/LeftUpperArm", t, V(0, 0, 5), V(-50, 0, -20), V(-100, 0, -45), V(-140, 0, -60), V(-145, 0, -62))
               .Rotate("Hips/Chest/RightUpperArm/RightLowerArm", t, V(-10, 0, 0), V(-20, 0, 0), V(-10, 0, 0), V(0, 0, 0), V(0, 0, 0))
               .Rotate("Hips/Chest/LeftUpperArm/LeftLowerArm", t, V(-10, 0, 0), V(-30, 0, 0), V(-20, 0, 0), V(-5, 0, 0), V(-5, 0, 0));
        }
        yield return die;
    }
}
