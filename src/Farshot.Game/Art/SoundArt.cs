/*
 * Synthesises the game's sounds at start-up into the library, without reading any audio files.
 * Build runs one short recipe per sound: it makes a silent buffer, mixes in noise bursts and
 * tones, may filter or saturate the mix, and passes it to Add, which finishes the samples and
 * stores them by name. Shot, Steps, Voice and Music hold the longer or shared recipes. A recipe's
 * noise comes from a generator seeded with a name, so adding or reordering noise bursts changes
 * the later ones in that recipe, but not other sounds.
 */
using Farshot.Engine;
using static Farshot.Game.Art.Synth;

namespace Farshot.Game.Art;

/// <summary>Every sound of the game, synthesised: shots, gun handling, steps, voice, impacts, animals, UI and the menu loop.</summary>
public static class SoundArt
{
    /// <summary>
    /// Build pairs these by index with its hurtPitch table, so a new name needs a pitch as well or
    /// the loop runs past the table.
    /// </summary>
    public static readonly string[] HurtSounds = ["hurt_1", "hurt_2", "hurt_3", "hurt_4"];
    public static readonly string[] CreeperGrowls = ["creeper_growl_1", "creeper_growl_2", "creeper_growl_3"];
    /// <summary>
    /// The order is fixed by the impact table in Build, which has one row per name, and index 3
    /// (water) gets special treatment there.
    /// </summary>
    public static readonly string[] Impacts = ["impact_concrete", "impact_wood", "impact_metal", "impact_water", "impact_glass", "impact_flesh"];
    /// <summary>
    /// Drops the first four characters of the key and puts "shot_" in front, so the rest must match
    /// a name stored by Build. A key shorter than four characters throws.
    /// </summary>
    public static string ShotOf(GunInfo g) => "shot_" + g.Key[4..];

    /// <summary>
    /// Finish works on the array in place and scales its peak to 0.9, so the gains in a recipe set
    /// the balance between its layers, not the final loudness. A name used twice keeps the later
    /// sound.
    /// </summary>
    static void Add(ArtLibrary lib, string name, float[] samples) => lib.Sounds[name] = new AudioClip(name, Finish(samples), Rate);

    /// <summary>
    /// Here body is the thump's starting pitch in Hz, crack the low-pass cutoff of the long blast
    /// layer, and tail that layer's decay in seconds.
    /// </summary>
    static float[] Shot(string name, float length, float body, float crack, float tail, float drive)
    {
        var s = new Synth(name);
        var b = Buffer(length);
        s.NoiseBurst(b, 0f, 0.03f, 1.2f, 0.0005f, 0.008f, 9000f);           // crack
        s.NoiseBurst(b, 0f, length, 0.9f, 0.001f, tail, crack);              // blast
        // The pitch falls to 45 % of its start, for the rifle from 140 to 63 Hz. The thump stops
        // at 0.25 s at the latest, when its envelope is already below 1 %.
        Tone(b, 0f, MathF.Min(0.25f, length), body, body * 0.45f, 0.8f, 0.001f, 0.05f); // thump
        // Saturation comes after mixing, so the layers squash each other and sound like one event.
        Drive(b, drive);
        return b;
    }

    static float[] Steps(string name, float cycle, float softness, float lowpass, bool metal)
    {
        var s = new Synth(name);
        var b = Buffer(cycle);
        for (int i = 0; i < 2; i++)
        {
            // Two footfalls per cycle, half a cycle apart: with a cycle of 1 s they land at 0.03
            // and 0.53 s. The brighter second burst follows 30 ms later as a scuff.
            float at = 0.03f + i * cycle * 0.5f;
            s.NoiseBurst(b, at, 0.12f, 0.8f * softness, 0.004f, 0.025f, lowpass);
            s.NoiseBurst(b, at + 0.03f, 0.1f, 0.4f * softness, 0.01f, 0.03f, lowpass * 2f, 400f);
            if (metal) Tone(b, at, 0.2f, 420f + i * 30f, 400f, 0.4f, 0.001f, 0.06f, 1);
        }
        return b;
    }

    static float[] Voice(string name, float length, float f0, float f1, float rough)
    {
        var s = new Synth(name);
        var b = Buffer(length);
        Tone(b, 0f, length, f0, f1, 0.7f, 0.02f, length * 0.5f, 3);
        // The upper voice starts slightly sharp of the octave, at 2.01 times f0, and slides to
        // exactly twice f1, which gives a slow beating that dies away.
        Tone(b, 0f, length, f0 * 2.01f, f1 * 2f, 0.25f, 0.02f, length * 0.4f, 3);
        s.NoiseBurst(b, 0f, length, rough, 0.02f, length * 0.4f, 2500f, 300f);
        Lowpass(b, 1400f);
        return b;
    }

    public static void Build(ArtLibrary lib)
    {
        // From carbine to rifle to sniper the shots get longer, lower and more heavily driven.
        Add(lib, "shot_rifle", Shot("shot_rifle", 0.5f, 140f, 2600f, 0.09f, 2.5f));
        Add(lib, "shot_carbine", Shot("shot_carbine", 0.38f, 170f, 3400f, 0.06f, 2.2f));
        Add(lib, "shot_sniper", Shot("shot_sniper", 1.3f, 95f, 1800f, 0.28f, 3.5f));
        {
            var s = new Synth("shot_blaster");
            var b = Buffer(0.6f);
            Tone(b, 0f, 0.6f, 1400f, 120f, 0.9f, 0.002f, 0.15f, 3);
            // Half the pitch of the first tone at both ends of the slide, so it stays an octave
            // below throughout.
            Tone(b, 0f, 0.6f, 700f, 60f, 0.6f, 0.002f, 0.2f, 2);
            s.NoiseBurst(b, 0f, 0.5f, 0.5f, 0.001f, 0.1f, 1500f);
            Drive(b, 1.8f);
            Add(lib, "shot_blaster", b);
        }
        {
            var s = new Synth("shot_knife");
            var b = Buffer(0.3f);
            // The long attack of 0.09 s makes a swish that swells, where the other weapons start
            // with a bang.
            s.NoiseBurst(b, 0f, 0.3f, 1f, 0.09f, 0.06f, 3000f, 800f);
            Add(lib, "shot_knife", b);
        }
        {
            var s = new Synth("empty_click");
            var b = Buffer(0.09f);
            // Starting at 5 ms keeps the click clear of the 4 ms fade-in that Finish applies,
            // which would otherwise dull its attack.
            s.NoiseBurst(b, 0.005f, 0.03f, 1f, 0.0005f, 0.004f, 7000f, 1500f);
            Tone(b, 0.005f, 0.05f, 2400f, 2100f, 0.4f, 0.0005f, 0.008f);
            Add(lib, "empty_click", b);
        }
        {
            var s = new Synth("reload");
            var b = Buffer(1.0f);
            s.NoiseBurst(b, 0.05f, 0.06f, 1f, 0.0005f, 0.01f, 6000f, 1200f);   // magazine out
            s.NoiseBurst(b, 0.3f, 0.25f, 0.4f, 0.03f, 0.06f, 2500f, 600f);     // slide of the new one
            s.NoiseBurst(b, 0.6f, 0.06f, 1f, 0.0005f, 0.012f, 6500f, 1000f);   // seat
            Tone(b, 0.6f, 0.1f, 900f, 800f, 0.3f, 0.0005f, 0.02f, 1);
            s.NoiseBurst(b, 0.82f, 0.05f, 0.8f, 0.0005f, 0.01f, 8000f, 2000f); // charging handle
            Add(lib, "reload", b);
        }
        {
            var s = new Synth("weapon_ready");
            var b = Buffer(0.28f);
            s.NoiseBurst(b, 0.01f, 0.08f, 0.7f, 0.01f, 0.02f, 5000f, 1000f);
            s.NoiseBurst(b, 0.14f, 0.05f, 1f, 0.0005f, 0.01f, 8000f, 2000f);
            Add(lib, "weapon_ready", b);
        }
        {
            var s = new Synth("weapon_switch");
            var b = Buffer(0.32f);
            s.NoiseBurst(b, 0.0f, 0.2f, 0.6f, 0.05f, 0.05f, 2200f, 300f);
            s.NoiseBurst(b, 0.18f, 0.05f, 1f, 0.0005f, 0.012f, 6000f, 1200f);
            Add(lib, "weapon_switch", b);
        }
        // The cycles of walk, run and crouch (1.0, 0.62 and 1.2 s) equal the lengths of
        // PersonClips' Walk, Run and CrouchWalk, so change a length in both places to keep steps
        // and legs together.
        Add(lib, "steps_walk", Steps("steps_walk", 1.0f, 1f, 900f, false));
        Add(lib, "steps_run", Steps("steps_run", 0.62f, 1.3f, 1300f, false));
        Add(lib, "steps_crouch", Steps("steps_crouch", 1.2f, 0.6f, 600f, false));
        Add(lib, "steps_climb", Steps("steps_climb", 1.0f, 0.8f, 1500f, true));
        {
            var s = new Synth("jump");
            var b = Buffer(0.28f);
            s.NoiseBurst(b, 0f, 0.25f, 0.7f, 0.03f, 0.05f, 1200f, 200f);
            Tone(b, 0f, 0.2f, 180f, 240f, 0.3f, 0.02f, 0.05f, 3);
            Lowpass(b, 1500f);
            Add(lib, "jump", b);
        }
        {
            var s = new Synth("land");
            var b = Buffer(0.32f);
            s.NoiseBurst(b, 0f, 0.3f, 1f, 0.002f, 0.05f, 700f);
            Tone(b, 0f, 0.2f, 90f, 50f, 0.8f, 0.002f, 0.06f);
            Add(lib, "land", b);
        }
        // Matched by index to HurtSounds. The pitch drops to 70 % during the cry, the first from
        // 190 to 133 Hz, and the lengths grow from 0.35 to 0.5 s.
        float[] hurtPitch = [190f, 160f, 220f, 140f];
        for (int i = 0; i < HurtSounds.Length; i++)
            Add(lib, HurtSounds[i], Voice(HurtSounds[i], 0.35f + i * 0.05f, hurtPitch[i], hurtPitch[i] * 0.7f, 0.15f));
        // One row per entry of Impacts, in the same order: length in seconds, noise cutoff in Hz,
        // noise decay in seconds, and ring pitch in Hz, where 0 means no ring.
        float[][] impact =
        [
            [0.25f, 2500f, 0.03f, 0f], [0.25f, 1200f, 0.04f, 300f], [0.4f, 6000f, 0.02f, 1800f],
            [0.45f, 1800f, 0.12f, 0f], [0.4f, 9000f, 0.05f, 3200f], [0.2f, 600f, 0.03f, 0f],
        ];
        for (int i = 0; i < Impacts.Length; i++)
        {
            var s = new Synth(Impacts[i]);
            var p = impact[i];
            var b = Buffer(p[0]);
            s.NoiseBurst(b, 0f, p[0], 1f, 0.0008f, p[2], p[1], i == 3 ? 200f : 0f);
            // The second partial lies near 1.5 times the first, not at an octave, which makes the
            // ring sound like struck material. For metal that is 1800 Hz with 2718 Hz above it.
            if (p[3] > 0f) { Tone(b, 0f, p[0], p[3], p[3] * 0.98f, 0.5f, 0.0005f, p[0] * 0.3f, 1); Tone(b, 0f, p[0], p[3] * 1.51f, p[3] * 1.5f, 0.3f, 0.0005f, p[0] * 0.25f); }
            // Water gets a second, brighter burst 50 ms later as the splash.
            if (i == 3) s.NoiseBurst(b, 0.05f, 0.35f, 0.5f, 0.02f, 0.08f, 3500f, 800f);
            Add(lib, Impacts[i], b);
        }
        {
            var s = new Synth("explosion");
            var b = Buffer(2.2f);
            s.NoiseBurst(b, 0f, 2.2f, 1f, 0.002f, 0.45f, 500f);
            s.NoiseBurst(b, 0f, 0.3f, 0.8f, 0.001f, 0.05f, 4000f);
            Tone(b, 0f, 1.2f, 70f, 30f, 1f, 0.003f, 0.3f);
            Drive(b, 2.5f);
            Add(lib, "explosion", b);
        }
        {
            var s = new Synth("dog_bark");
            var b = Buffer(0.4f);
            Tone(b, 0.01f, 0.16f, 520f, 330f, 0.8f, 0.006f, 0.06f, 3);
            Tone(b, 0.01f, 0.16f, 780f, 500f, 0.4f, 0.006f, 0.05f, 2);
            s.NoiseBurst(b, 0.01f, 0.15f, 0.35f, 0.005f, 0.05f, 3000f, 500f);
            // A second, quieter bark, 30 ms after the first has ended.
            Tone(b, 0.2f, 0.14f, 480f, 300f, 0.6f, 0.006f, 0.05f, 3);
            Lowpass(b, 2500f);
            Add(lib, "dog_bark", b);
        }
        {
            var s = new Synth("dog_bite");
            var b = Buffer(0.32f);
            Tone(b, 0f, 0.2f, 260f, 180f, 0.6f, 0.01f, 0.06f, 3);
            s.NoiseBurst(b, 0.12f, 0.06f, 1f, 0.0005f, 0.01f, 5000f, 800f);
            s.NoiseBurst(b, 0.16f, 0.14f, 0.4f, 0.005f, 0.04f, 1500f);
            Lowpass(b, 3000f);
            Add(lib, "dog_bite", b);
        }
        for (int i = 0; i < CreeperGrowls.Length; i++)
        {
            var s = new Synth(CreeperGrowls[i]);
            float len = 0.8f + i * 0.2f;
            var b = Buffer(len);
            Tone(b, 0f, len, 85f + i * 12f, 60f + i * 8f, 0.8f, 0.08f, len * 0.6f, 3);
            Tone(b, 0f, len, 171f + i * 20f, 120f, 0.3f, 0.08f, len * 0.5f, 2);
            s.NoiseBurst(b, 0f, len, 0.5f, 0.1f, len * 0.5f, 900f, 100f);
            // Filtering before Drive matters: the saturation then adds new overtones above 900 Hz,
            // which the reverse order would remove.
            Lowpass(b, 900f);
            Drive(b, 1.6f);
            Add(lib, CreeperGrowls[i], b);
        }
        {
            // Only a tone is used, so no seeded generator is needed.
            var b = Buffer(0.07f);
            Tone(b, 0f, 0.07f, 1800f, 1500f, 0.8f, 0.001f, 0.012f, 1);
            Add(lib, "ui_click", b);
        }
        Add(lib, "menu_music", Music());
    }

    /// <summary>Four bars of A minor, F, C, G at 120 beats a minute: bass, an arpeggio and a soft pad; eight seconds, loops.</summary>
    static float[] Music()
    {
        const float bar = 2f;
        var b = Buffer(4 * bar);
        // The root comes first in each chord, because the bass plays ch[0] an octave down.
        float[][] chords = [[220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [130.81f, 164.81f, 196f], [196f, 246.94f, 293.66f]];
        var s = new Synth("menu_music");
        for (int c = 0; c < 4; c++)
        {
            float t0 = c * bar;
            var ch = chords[c];
            for (int beat = 0; beat < 4; beat++)
                Tone(b, t0 + beat * 0.5f, 0.48f, ch[0] / 2f, ch[0] / 2f, 0.5f, 0.005f, 0.18f);
            // Eight notes over three chord tones run 0, 1, 2, 0, 1, 2, 0, 1, an octave up; in the
            // first bar that begins 440, 523, 659 Hz.
            for (int n = 0; n < 8; n++)
                Tone(b, t0 + n * 0.25f, 0.24f, ch[n % 3] * 2f, ch[n % 3] * 2f, 0.18f, 0.004f, 0.08f, 1);
            foreach (var f in ch) Tone(b, t0, bar, f, f, 0.07f, 0.3f, 1.2f, 1);
            // Ticks fall halfway between the arpeggio notes. The last one ends at 7.925 s, inside
            // the eight-second buffer, so nothing is cut at the loop point.
            for (int h = 0; h < 8; h++) s.NoiseBurst(b, t0 + h * 0.25f + 0.125f, 0.05f, 0.05f, 0.001f, 0.012f, 9000f, 5000f);
        }
        return b;
    }
}
