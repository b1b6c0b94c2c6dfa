/*
 * Listens on the target for projectile hits and sums their damage, while LateUpdate counts new
 * labels and reports. Hits and labels set _dirty; the next LateUpdate then updates the run notes
 * at once and marks the log line as owed. LateUpdate spaces its log lines at least LogEvery
 * seconds of game time apart, and OnDestroy writes one still owed. Delivered and Change are
 * reported side by side, so a difference shows in the figures.
 */
using System.Globalization;
using Farshot.Engine;
using Farshot.Game.Platform;

namespace Farshot.Game.Demo;

/// <summary>
/// Keeps the demo honest: counts the shots that reach the target and the labels that appear, and checks the
/// target's hit points moved by exactly what the shots carried. The figures go to the log and the run's notes.
/// </summary>
public class HitPointTally : Behaviour
{
    public float LogEvery = 2f;

    /// <summary>
    /// Labels already counted, so one that lives for many frames counts once; destroyed ones are
    /// dropped after each scan to keep the set small.
    /// </summary>
    readonly HashSet<FloatingLabelFadeOut> _seen = new();
    readonly List<FloatingLabelFadeOut> _scratch = new();
    HPScript? _hp;
    float _startHP, _nextLog;
    /// <summary>
    /// _dirty starts true so that the first LateUpdate writes the notes even with no hit yet.
    /// </summary>
    bool _dirty = true, _unlogged;

    public int Hits { get; private set; }
    public int Labels { get; private set; }
    public float Delivered { get; private set; }
    /// <summary>
    /// Zero while _hp is null, because both sides are then _startHP.
    /// </summary>
    public float Change => (_hp?.HP ?? _startHP) - _startHP;

    protected override void Start()
    {
        _hp = GetComponent<HPScript>();
        _startHP = _hp?.HP ?? 0f;
        _nextLog = LogEvery;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Projectile")) return;
        var p = collision.GameObject.GetComponent<ProjectileScript>();
        if (p == null) return;
        Hits++;
        Delivered += p.Damage;
        _dirty = true;
    }

    protected override void LateUpdate()
    {
        _scratch.Clear();
        World.ForEachComponent(_scratch);
        foreach (var f in _scratch) if (_seen.Add(f)) { Labels++; _dirty = true; }
        _seen.RemoveWhere(static f => f.IsDestroyed);
        if (_dirty)
        {
            _dirty = false;
            _unlogged = true;
            Note();
        }
        if (_unlogged && Time.GameTime >= _nextLog)
        {
            _unlogged = false;
            _nextLog = Time.GameTime + LogEvery;
            Log.Info(Line());
        }
    }

    void Note()
    {
        var notes = RunNotes.Of(World);
        notes.Set("demo_hits", Hits);
        notes.Set("demo_labels", Labels);
        notes.Set("demo_damage_sum", Delivered);
        notes.Set("demo_hp_change", Change);
        notes.Set("demo_hp", _hp?.HP ?? 0f);
    }

    protected override void OnDestroy()
    {
        if (_unlogged) Log.Info(Line());
    }

    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"hit-point demo: {Hits} hits delivered {Delivered:0.###}, hit points {_startHP:0.###} -> {_hp?.HP ?? 0f:0.###} (change {Change:0.###}), {Labels} labels spawned");
}
