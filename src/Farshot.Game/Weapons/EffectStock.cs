using Farshot.Engine;
using Farshot.Game.Platform.Sniper;
using Farshot.Game.Platform.WeaponsKit;

namespace Farshot.Game.Weapons;

/// <summary>
/// How many copies of each effect (and impact sounds) a level's guns can have on screen at once, held on one target with the trigger down:
/// every shot of a gun inside an effect's life, clip and reload counted. The pools are filled with that many when the
/// level loads, so nothing is copied mid-fight.
/// </summary>
public static class EffectStock
{
    /// <summary>An effect goes back to its pool a frame or two after its life; a shot in that gap still needs its own copy.</summary>
    public const float ReturnSlack = 0.05f;

    /// <summary>Stocks the pools for the guns and for every surface of the scene being built that the far-shot bullet plays its hits on.</summary>
    public static void Fill(World world, IEnumerable<Transform?> guns)
    {
        var surfaces = new List<HittableSurface>();
        world.Scenes.Active.GetComponentsInScene(surfaces, includeInactive: true);
        var need = Fill(world, guns, surfaces);
        MakeRoomOnSurfaces(world, guns, surfaces, need);
    }

    /// <summary>
    /// An impact that sticks to what it hit (a bullet hole, blood on a limb) becomes one of its children: every
    /// surface of the scene being built gets room for all the copies of its impact at once, so a hit on a surface
    /// nothing has struck yet, or one more hole in a wall, makes no list of children mid-fight.
    /// </summary>
    public static void MakeRoomOnSurfaces(World world, IEnumerable<Transform?> guns, IEnumerable<HittableSurface> surfaces, IReadOnlyDictionary<GameObject, int> need)
    {
        var byTag = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var gun in guns)
        {
            var rays = gun?.GetComponent<genericShooter>()?.rayfirer?.GetComponent<RaycastBullet>();
            if (rays == null) continue;
            foreach (var tag in RaycastBullet.StuckTags)
                if (rays.StuckImpact(tag) is { } fx && need.TryGetValue(fx, out int n) && n > byTag.GetValueOrDefault(tag))
                    byTag[tag] = n;
        }
        if (byTag.Count > 0)
        {
            var colliders = new List<Collider>();
            world.Scenes.Active.GetComponentsInScene(colliders, includeInactive: true);
            foreach (var c in colliders)
                if (byTag.TryGetValue(c.GameObject.Tag, out int room)) c.Transform.ReserveChildren(c.Transform.ChildCount + room);
        }
        foreach (var s in surfaces)
            if (s.ParticleStick && s.ParticleHit != null && need.TryGetValue(s.ParticleHit, out int n))
                s.Transform.ReserveChildren(s.Transform.ChildCount + n);
    }

    /// <summary>
    /// Stocks the pools of <paramref name="world"/> for the guns, and for the surfaces the far-shot bullet plays its
    /// hits on; returns how many copies of each effect it stocked for.
    /// </summary>
    public static IReadOnlyDictionary<GameObject, int> Fill(World world, IEnumerable<Transform?> guns, IEnumerable<HittableSurface> surfaces)
    {
        var need = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        int voices = 0;
        var hitBloods = new Dictionary<GameObject, float>(ReferenceEqualityComparer.Instance);
        foreach (var s in surfaces)
            if (s.ParticleHit != null)
                hitBloods[s.ParticleHit] = MathF.Max(s.ParticleLifeTime, hitBloods.GetValueOrDefault(s.ParticleHit));

        foreach (var gun in guns)
        {
            if (gun == null) continue;
            // every gun can strike with its melee child, a blow per swing
            if (gun.GetComponentInChildren<MeleeWeapon>(includeInactive: true) is { } blow)
                Need(need, blow.blood, ShotsWithin(Life(blow.blood), Length(blow.GetComponent<Animation>()?.GetClip("slash")), 0, 0f));
            if (gun.GetComponent<knifeWeapon>() is { } knife)
            {
                Need(need, knife.blood, ShotsWithin(Life(knife.blood), Length(knife.fireAnim), 0, 0f));
                continue;
            }
            var g = gun.GetComponent<genericShooter>();
            if (g == null) continue;
            float every = Length(g.fireAnim), reload = Length(g.reloadAnim);
            int Shots(float seconds) => ShotsWithin(seconds, every, g.clipSize, reload);
            var rays = g.rayfirer?.GetComponent<RaycastBullet>();
            if (rays != null)
            {
                int per = Math.Max(1, g.projectilecount);
                foreach (var fx in (ReadOnlySpan<GameObject?>)[rays.untagged, rays.concrete, rays.wood, rays.water, rays.metal, rays.glass, rays.nodecal, rays.blood])
                    Need(need, fx, Shots(Life(fx)) * per);
                float longest = 0f;
                foreach (var clip in (ReadOnlySpan<AudioClip?>)[rays.concreteSound, rays.woodSound, rays.metalSound, rays.waterSound, rays.glassSound, rays.fleshSound])
                    longest = MathF.Max(longest, clip?.Length ?? 0f);
                if (longest > 0f) voices = Math.Max(voices, Shots(longest) * per);
            }
            Need(need, g.shell, Shots(Life(g.shell)));
            if (g.projectile?.GetComponent<AS_Bullet>() is { } bullet)
            {
                // a bullet that struck flies on for a while before it goes; one that touched goes at once
                Need(need, g.projectile, Shots(bullet.DestroyDuration));
                foreach (var (blood, life) in hitBloods) Need(need, blood, Shots(life));
            }
        }
        var pool = EffectPool.For(world);
        foreach (var (template, count) in need) pool.Stock(template, count);
        PointSounds.For(world).Stock(voices);
        return need;
    }

    /// <summary>
    /// Shots fired inside <paramref name="seconds"/> (the first at 0) by a gun firing every <paramref name="every"/>
    /// seconds from a clip of <paramref name="clip"/> (0: no clip) that takes <paramref name="reload"/> seconds to fill.
    /// </summary>
    public static int ShotsWithin(float seconds, float every, int clip, float reload)
    {
        if (float.IsInfinity(seconds) || float.IsNaN(seconds)) return 1;
        // a shot takes a frame at least
        every = MathF.Max(every, 1f / 60f);
        double window = seconds + ReturnSlack, t = 0;
        int n = 0, left = clip;
        while (t <= window)
        {
            n++;
            t += every;
            if (clip > 0 && --left <= 0) { t += reload; left = clip; }
        }
        return n;
    }

    static void Need(Dictionary<GameObject, int> need, GameObject? template, int count)
    {
        if (template == null || template.GetComponent<AutoDestruct>() == null) return;
        if (count > need.GetValueOrDefault(template)) need[template] = count;
    }

    static float Life(GameObject? template) => template?.GetComponent<AutoDestruct>()?.lifeCycle ?? 0f;

    static float Length(AnimationClip? clip) => clip?.Length ?? 0f;
}
