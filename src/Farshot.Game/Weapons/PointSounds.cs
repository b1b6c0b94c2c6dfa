using System.Numerics;
using Farshot.Engine;

namespace Farshot.Game.Weapons;

/// <summary>
/// Impact sounds played at a point, as a temporary source would play them (a fresh source's settings, the clip once,
/// at the point), from sources kept for it: one whose clip has run out plays the next sound, so a hit makes nothing.
/// </summary>
public sealed class PointSounds : EngineSystem
{
    readonly World _world;
    readonly List<AudioSource> _sources = new();

    PointSounds(World world) => _world = world;

    public static PointSounds For(World world)
    {
        var p = world.GetSystem<PointSounds>();
        if (p == null) { p = new PointSounds(world); world.AddSystem(p); }
        return p;
    }

    /// <summary>Sources kept, sounding or not.</summary>
    public int Count => _sources.Count;

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="position"/>. The source is not handed out, so nothing else changes its settings.</summary>
    public void Play(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var src = Free() ?? Add();
        src.Transform.Position = position;
        src.Clip = clip;
        src.Volume = volume;
        src.Play();
    }

    /// <summary>At least <paramref name="count"/> sources ready, made now rather than on the hits that need them.</summary>
    public void Stock(int count)
    {
        while (_sources.Count < count) Add();
    }

    AudioSource? Free()
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.IsDestroyed && !s.IsPlaying) return s;
        }
        return null;
    }

    AudioSource Add()
    {
        var s = _world.CreateObject("Point sound").AddComponent<AudioSource>();
        _sources.Add(s);
        return s;
    }

    protected override void SceneUnloading(Scene scene) => _sources.RemoveAll(s => s.IsDestroyed || s.GameObject.Scene == scene);
}
