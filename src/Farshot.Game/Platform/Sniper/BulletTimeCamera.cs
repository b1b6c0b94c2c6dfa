using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Weapons;

namespace Farshot.Game.Platform.Sniper;

/// <summary>
/// The bullet-time camera: on a far shot at a living target it slows time, rides beside the bullet to the target
/// and shows the hit, then gives the view and the clock back. A click or Space skips it. It never keeps the clock
/// from anyone: when something else sets the time scale (a pause, a result panel) it lets go at once, and when its
/// scene goes it puts back what it took.
/// </summary>
public class BulletTimeCamera : Behaviour
{
    public BulletTimePreset[] presets = [];
    public int presetIndex;
    /// <summary>The camera this one draws with, on this object; off between actions.</summary>
    public Camera? actionCamera;
    /// <summary>The player's view, switched off while an action shows (its scope must not cover this view).</summary>
    public Camera? playerCamera;
    /// <summary>No action lasts longer than this many real seconds, whatever the bullet does.</summary>
    public float maxRealSeconds = 8f;

    public bool active;
    public int actions;
    public float savedTimeScale = 1f, savedFixedStep = 0.02f;
    /// <summary>The time scale this camera set; any other value means someone else has the clock.</summary>
    public float ownTimeScale;

    BulletTimePreset? _preset;
    AS_Bullet? _bullet;
    Vector3 _target, _last, _dir = Vector3.UnitZ;
    bool _closing, _showingHit;
    float _began, _hitShownAt, _orbit;

    public BulletTimePreset? ActivePreset() => presets.Length == 0 ? null : presets[Math.Abs(presetIndex) % presets.Length];

    protected override void Awake()
    {
        actionCamera ??= GetComponent<Camera>();
        if (actionCamera != null) actionCamera.Enabled = false;
    }

    internal void Shot(BulletTimePreset preset, GameObject bullet) { }

    /// <summary>Starts an action for a bullet heading for a living target; anything else is left to fly in real time.</summary>
    internal void Begin(BulletTimePreset preset, AS_Bullet bullet, HittableSurface target, Vector3 point)
    {
        // players who do not want slow motion turn it off in their settings
        if (active || !World.Settings.BulletTime || !bullet.bulletTime || !Living(target)) return;
        if (Time.TimeScale <= 0f) return; // paused or over: nothing to slow down
        active = true;
        actions++;
        _preset = preset;
        _bullet = bullet;
        _target = point;
        _last = bullet.Transform.Position;
        _dir = Vector3.Normalize(point - _last);
        if (float.IsNaN(_dir.X)) _dir = bullet.Transform.Forward;
        _closing = _showingHit = false;
        _began = Time.UnscaledTime;
        _orbit = 0f;
        savedTimeScale = Time.TimeScale;
        savedFixedStep = Time.FixedDeltaTime;
        ownTimeScale = preset.TimeScale;
        Time.TimeScale = ownTimeScale;
        // physics steps shrink with the clock, so the bullet glides instead of jumping a step at a time
        Time.FixedDeltaTime = savedFixedStep * ownTimeScale;
        if (actionCamera != null) { actionCamera.Enabled = true; actionCamera.Depth = 5f; }
        if (playerCamera != null && !playerCamera.IsDestroyed) playerCamera.Enabled = false;
        Place();
    }

    static bool Living(HittableSurface target)
    {
        var go = target.GameObject;
        var zone = go.GetComponent<LocationDamage>();
        if (zone != null) return RaycastBullet.BrainOn(zone);
        return go.CompareTag("Flesh") || go.CompareTag("People");
    }

    /// <summary>The bullet is about to arrive: slower still, and the camera draws in.</summary>
    internal void Closing(Vector3 point)
    {
        if (!active || _closing) return;
        _closing = true;
        _target = point;
        if (Time.TimeScale != ownTimeScale || _preset == null) return;
        ownTimeScale = _preset.TimeScale * _preset.ClosingSlowdown;
        Time.TimeScale = ownTimeScale;
        Time.FixedDeltaTime = savedFixedStep * ownTimeScale;
    }

    internal void Hited(Vector3 point) { if (active) { _target = point; ShowHit(); } }

    internal void BulletGone() { if (active) ShowHit(); }

    void ShowHit()
    {
        if (_showingHit) return;
        _showingHit = true;
        _hitShownAt = Time.UnscaledTime;
    }

    protected override void LateUpdate()
    {
        if (!active) return;
        if (Time.TimeScale != ownTimeScale) { End(restoreTime: false); return; }
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space)) { End(restoreTime: true); return; }
        float now = Time.UnscaledTime;
        if (_bullet == null || _bullet.IsDestroyed || _bullet.hitpointvalue) ShowHit();
        else _last = _bullet.Transform.Position;
        if (_showingHit && now - _hitShownAt >= (_preset?.HitViewSeconds ?? 1f)) { End(restoreTime: true); return; }
        if (now - _began >= maxRealSeconds) { End(restoreTime: true); return; }
        if (_showingHit) _orbit += (_preset?.Orbit ?? 20f) * Time.UnscaledDeltaTime;
        Place();
    }

    /// <summary>Behind and beside the bullet while it flies; circling the hit once it is there.</summary>
    void Place()
    {
        var p = _preset;
        float back = MathF.Max(p?.BaseDistance ?? 1.6f, 0.5f) * (_closing ? 0.8f : 1f);
        var side = p?.Side ?? Vector2.Zero;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, _dir));
        if (float.IsNaN(right.X)) right = Vector3.UnitX;
        var up = Vector3.Cross(_dir, right);
        Vector3 focus, eye;
        if (_showingHit)
        {
            focus = _target;
            float r = MathF.Max(back * 1.6f, 2.5f);
            var start = -_dir * r + right * side.X * r + Vector3.UnitY * 0.6f;
            eye = focus + Vector3.Transform(start, Engine.Rotation.AngleAxis(_orbit, Vector3.UnitY));
        }
        else
        {
            focus = _last + _dir * 2f;
            eye = _last - _dir * back + (right * side.X + up * side.Y) * back;
        }
        Transform.Position = eye;
        Transform.LookAt(focus);
    }

    /// <summary>Gives the view back; the clock too, unless someone else has set it meanwhile.</summary>
    public void End(bool restoreTime)
    {
        if (!active) return;
        active = false;
        if (restoreTime && Time.TimeScale == ownTimeScale) Time.TimeScale = savedTimeScale;
        Time.FixedDeltaTime = savedFixedStep;
        if (actionCamera != null && !actionCamera.IsDestroyed) actionCamera.Enabled = false;
        if (playerCamera != null && !playerCamera.IsDestroyed) playerCamera.Enabled = true;
        _bullet = null;
        presetIndex++;
    }

    protected override void OnDisable() => End(restoreTime: true);

    protected override void OnDestroy() => End(restoreTime: true);
}
