/*
 * Compares two ways of flashing the pain overlay: starting a FadeIn coroutine for each hit, and
 * calling StartFadeIn. Most tests build one overlay of each kind, feed both the same plan of hits
 * and require equal image colours after every frame, with no tolerance. The coroutine version thus
 * serves as the reference for how overlapping fades must look. The last test has no reference
 * overlay and checks that hits on a warmed-up overlay allocate no memory.
 */
using Farshot.Engine;
using Farshot.Game.Platform;

namespace Farshot.Game.Tests.Player;

public class PainFadeTests : GameTest
{
    /// <summary>Hits the overlay on chosen frames, from Update or from LateUpdate (after the sequences' pass).</summary>
    sealed class Hitter : Behaviour
    {
        public PainFade? Fade;
        public bool OldWay, Late;
        /// <summary>
        /// Maps a frame number to a hit. The default answers with Hit false, and because the plan
        /// depends on nothing but the frame, two overlays sharing it are hit in the same frames.
        /// </summary>
        public Func<int, (bool Hit, Color Color, float Length)> Plan = _ => default;
        protected override void Update() { if (!Late) Hit(); }
        protected override void LateUpdate() { if (Late) Hit(); }
        void Hit()
        {
            var (hit, color, length) = Plan(Time.FrameCount);
            if (!hit) return;
            // the old way: one sequence per hit
            if (OldWay) Fade!.StartCoroutine(Fade.FadeIn(color, length));
            else Fade!.StartFadeIn(color, length);
        }
    }

    /// <summary>
    /// Builds one overlay with its hitter. The hitter's fields are filled before the caller steps a
    /// frame, so Hit never runs without a Fade.
    /// </summary>
    Image Overlay(bool oldWay, bool late, Func<int, (bool, Color, float)> plan)
    {
        var go = World.CreateObject(oldWay ? "old" : "new");
        var image = go.AddComponent<Image>();
        var fade = go.AddComponent<PainFade>();
        var h = go.AddComponent<Hitter>();
        h.Fade = fade; h.OldWay = oldWay; h.Late = late; h.Plan = plan;
        return image;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    [InlineData(true, 2)]
    [InlineData(false, 3)]
    public void Repeated_flashes_look_as_one_sequence_per_hit_would(bool late, int pattern)
    {
        var red = new Color(1f, 0f, 0f, 0.8f);
        var white = new Color(1f, 1f, 1f, 0.5f);
        // The pattern number is also the seed, so a failing case repeats with the same hits.
        var rng = new Random(pattern);
        var hits = new Dictionary<int, (bool, Color, float)>();
        for (int f = 2; f < 400; f++)
        {
            double r = rng.NextDouble();
            // pattern 1: bursts of hits; 2: sparse hits that let fades run out; 3: some of another colour and length
            bool hit = pattern == 1 ? r < 0.25 : r < 0.02;
            if (!hit) continue;
            // The second random number is drawn for pattern 3 alone, because && stops early for
            // the others. About 30% of its hits are white with length 0.3.
            bool other = pattern == 3 && rng.NextDouble() < 0.3;
            hits[f] = (true, other ? white : red, other ? 0.3f : 0.5f);
        }
        (bool, Color, float) Plan(int frame) => hits.TryGetValue(frame, out var h) ? h : default;
        var oldImage = Overlay(true, late, Plan);
        var newImage = Overlay(false, late, Plan);
        // Hits are planned up to frame 399, so the comparison runs on for some frames after the
        // last one.
        for (int f = 0; f < 420; f++)
        {
            Run.Step();
            Assert.Equal(oldImage.Color, newImage.Color);
        }
        // Guards against a plan so sparse that the colours would agree merely because almost
        // nothing happened.
        Assert.True(hits.Count > 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hail_of_hits_several_a_frame_looks_as_one_sequence_per_hit_would(bool late)
    {
        var red = new Color(1f, 0f, 0f, 0.8f);
        var white = new Color(1f, 1f, 1f, 0.5f);
        var rng = new Random(9);
        // three hitters, each with its own plan: up to three hits a frame, now and then of the other kind
        var plans = new Dictionary<int, (bool, Color, float)>[3];
        for (int k = 0; k < plans.Length; k++)
        {
            plans[k] = new();
            for (int f = 2; f < 300; f++)
                if (rng.NextDouble() < 0.4)
                {
                    bool other = rng.NextDouble() < 0.2;
                    plans[k][f] = (true, other ? white : red, other ? 0.3f : 0.5f);
                }
        }
        Func<int, (bool, Color, float)> Plan(int k) => frame => plans[k].TryGetValue(frame, out var h) ? h : default;
        var oldImage = Overlay(true, late, Plan(0));
        var newImage = Overlay(false, late, Plan(0));
        foreach (var image in new[] { oldImage, newImage })
            for (int k = 1; k < plans.Length; k++)
            {
                var h = image.GameObject.AddComponent<Hitter>();
                h.Fade = image.GetComponent<PainFade>(); h.OldWay = image == oldImage; h.Late = late; h.Plan = Plan(k);
            }
        for (int f = 0; f < 420; f++)
        {
            Run.Step();
            Assert.Equal(oldImage.Color, newImage.Color);
        }
    }

    [Fact]
    public void Switching_the_overlay_off_ends_its_flashes_as_it_ends_sequences()
    {
        var red = new Color(1f, 0f, 0f, 0.8f);
        // hits before the switch-off, one while off, more after it is back
        var hitFrames = new HashSet<int> { 3, 5, 9, 30, 41, 60, 62, 63, 90 };
        (bool, Color, float) Plan(int frame) => hitFrames.Contains(frame) ? (true, red, 0.5f) : default;
        var oldImage = Overlay(true, false, Plan);
        var newImage = Overlay(false, false, Plan);
        for (int f = 0; f < 200; f++)
        {
            // The switch is made on both objects before the step, so the frame of the change is
            // compared too. Hits planned for frames 30 and 41 fall in the off period.
            if (f == 20 || f == 50)
            {
                bool on = f == 50;
                oldImage.GameObject.SetActive(on);
                newImage.GameObject.SetActive(on);
            }
            Run.Step();
            Assert.Equal(oldImage.Color, newImage.Color);
        }
    }

    [Fact]
    public void A_hit_on_a_running_overlay_makes_nothing()
    {
        var red = new Color(1f, 0f, 0f, 0.8f);
        var go = World.CreateObject("overlay");
        var image = go.AddComponent<Image>();
        var fade = go.AddComponent<PainFade>();
        // warm up: the overlay's one sequence
        fade.StartFadeIn(red, 0.5f);
        Run.StepSeconds(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // a fight's worth of hits, several a frame
        for (int i = 0; i < 200; i++) { for (int k = 0; k < 4; k++) fade.StartFadeIn(red, 0.5f); Run.Step(); }
        // The difference covers 200 × 4 = 800 hits and also the 200 steps between them, so a step
        // that allocates on this thread would fail the test as well.
        long taken = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, taken);
        // The overlay must still be visible here, which shows that the hits really had an effect,
        // and be fully clear two seconds later.
        Assert.True(image.Color.A > 0f);
        Run.StepSeconds(2f);
        Assert.Equal(0f, image.Color.A);
    }
}
