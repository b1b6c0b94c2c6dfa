using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Npc;
using Farshot.Game.Player;
using Farshot.Game.State;
using Farshot.Game.Weapons;

namespace Farshot.Game.Mission.Autoplay;

/// <summary>
/// Plays a mission through the player's own inputs: virtual axes to walk and look, buttons to aim, fire, reload
/// and switch, the Enter key on panels. It sees what a player sees (characters, markers, the HUD's numbers) and
/// walks the navigation grid to bomb sites and towards soldiers it cannot see.
/// </summary>
public class MissionBot : Behaviour
{
    public PlayerBuild? player;
    public PlayerControll? controller;
    public GameObject? knifeButton;
    /// <summary>Bomb sites still to reach, as their triggers.</summary>
    public List<obj_trigger1> bombSites = new();
    /// <summary>A careless bot also fires at civilians.</summary>
    public bool careless;
    public BotReport report = new();
    public bool quitWhenDone;
    float _doneAt = -1f;

    // how close the aim must be before the trigger is pulled, in degrees at 1 m of target width
    const float AimTolerance = 0.35f;
    // room for a long path across a level, so the first walk of a fight does not grow it
    readonly List<Vector3> _path = new(PathRoom);
    const int PathRoom = 64;
    int _pathIndex;
    float _repathAt, _nextPanelKey, _fireReleaseAt, _nextShotAt, _lastSeenAt;
    bool _firing, _aiming;
    CharacterDamage? _target;
    readonly Dictionary<NpcBrain, Transform> _chests = new();
    readonly List<LocationDamage> _parts = new();

    float Now => Time.GameTime;

    protected override void Update()
    {
        if (player == null || controller == null) return;
        Read();
        if (report.Finished)
        {
            ReleaseAll();
            // a moment on the result panel, then the headless run ends
            if (_doneAt < 0f) _doneAt = Time.UnscaledTime;
            else if (quitWhenDone && Time.UnscaledTime - _doneAt > 0.5f) World.Application.Quit();
            return;
        }
        if (Panels()) return;
        if (player.Player.IsDestroyed) return;

        bool knifeOut = player.Selector.currentWeapon == GunTable.Knife;
        if (knifeButton is { ActiveInHierarchy: true } && !knifeOut && Now >= player.Selector.nextselect)
        {
            // the offer's switch button: the same toggle as the key
            Input.SetButtonDown("Next");
            _releaseNext = true;
        }

        // the last kill waits until every bomb site is reached, or the mission fails on it
        ForgetReachedSites();
        bool holdFire = bombSites.Count > 0 && GameManager.EnemiesKill >= GameManager.EnemiesToBeKilled - 1;
        CharacterDamage? target = null;
        if (holdFire) _target = null;
        else target = Pick(out _);
        if (target != null)
        {
            _lastSeenAt = Now;
            Walk(Vector3.Zero, knifeOut && Vector3.Distance(Eye, _aimPoint) > 1.6f ? _aimPoint : (Vector3?)null);
            Engage(_aimPoint, knifeOut);
            return;
        }
        StopFiring();
        SetAim(false);
        Reloading(quiet: true);
        var goal = Goal();
        if (goal is { } g) Walk(g, null);
        else Stand();
    }

    bool _releaseNext;

    protected override void LateUpdate()
    {
        if (_releaseNext) { Input.SetButtonUp("Next"); _releaseNext = false; }
    }

    Vector3 Eye => player!.Camera.Position;

    int _shownGun = -1, _shownAmmo;

    /// <summary>Rounds fired, as the ammunition counter shows them going.</summary>
    void CountShots()
    {
        int gunIndex = player!.Selector.currentWeapon;
        var gun = player.Guns[gunIndex]?.GetComponent<genericShooter>();
        if (gun == null) return;
        if (gunIndex == _shownGun && gun.currentammo < _shownAmmo) report.Shots += _shownAmmo - gun.currentammo;
        _shownGun = gunIndex;
        _shownAmmo = gun.currentammo;
    }

    int _kills;

    void Read()
    {
        CountShots();
        if (GameManager.EnemiesKill > _kills && player!.Selector.currentWeapon == GunTable.Knife) report.KnifeKills += GameManager.EnemiesKill - _kills;
        _kills = GameManager.EnemiesKill;
        report.Kills = GameManager.EnemiesKill;
        report.Target = GameManager.EnemiesToBeKilled;
        report.HeadShots = GameManager.HeadShots;
        report.BodyShots = GameManager.BodyShots;
        report.Coins = Prefs.GetFloat(PrefKeys.CoinCollectedEnm);
        report.GameTime = Time.GameTime;
        report.Health = player!.Controller.hitpoints;
        if (controller!.Completepenal is { ActiveSelf: true }) report.Outcome = "won";
        else if (controller.FailPenal is { ActiveSelf: true })
        {
            report.Outcome = "failed";
            report.Reason = (controller._FailReasionText?.Text ?? "").Trim();
        }
        if (report.Finished && _doneAt < 0f)
        {
            var notes = RunNotes.Of(World);
            notes.Set("bot", report.Outcome);
            notes.Set("shots", report.Shots);
            notes.Set("bot_time", report.GameTime);
        }
    }

    /// <summary>The briefing waits for its button: Enter presses the marked one.</summary>
    bool Panels()
    {
        if (controller!.Displaypenal is { ActiveSelf: true })
        {
            if (Time.UnscaledTime >= _nextPanelKey)
            {
                Input.Script.Tap(KeyCode.Return);
                _nextPanelKey = Time.UnscaledTime + 0.5f;
            }
            return true;
        }
        // back at the window after it lost focus (or paused by a click): Escape resumes, as for a player
        if (controller.PausePenal is { ActiveSelf: true })
        {
            if (!World.Application.IsPaused && Time.UnscaledTime >= _nextPanelKey)
            {
                Input.Script.Tap(KeyCode.Escape);
                _nextPanelKey = Time.UnscaledTime + 0.5f;
            }
            return true;
        }
        return false;
    }

    // ---- seeing ----

    /// <summary>The nearest character to shoot at that the eye can see, and the point to aim at.</summary>
    Vector3 _aimPoint;

    CharacterDamage? Pick(out Vector3 aimPoint)
    {
        aimPoint = _aimPoint = default;
        var registry = NpcRegistry.Of(World);
        if (registry == null) return null;
        float range = MathF.Min(Gun.Range, 160f);
        CharacterDamage? best = null;
        float bestDistance = float.MaxValue;
        foreach (var brain in registry.npcs)
        {
            if (brain.damageComponent is not { } damage || !brain.IsActiveAndEnabled) continue;
            bool civilian = brain.factionNum == SoldierRig.CivilianFaction;
            if (civilian && (!careless || GameManager.PeopleKill)) continue;
            // an innocent has no hit points to lose: its first hit is the one that counts
            if (!civilian && damage.hitPoints < 2f) continue;
            if (brain.factionNum == NpcBrain.PlayerSide) continue;
            var point = Chest(brain);
            float d = Vector3.Distance(Eye, point);
            if (d > range || d >= bestDistance) continue;
            if (!Visible(brain, point)) continue;
            best = damage; bestDistance = d; aimPoint = _aimPoint = point;
        }
        _target = best;
        return best;
    }

    Transform ChestOf(NpcBrain brain)
    {
        if (_chests.TryGetValue(brain, out var t) && !t.IsDestroyed) return t;
        t = brain.Transform;
        brain.GameObject.GetComponentsInChildren(_parts, true);
        foreach (var part in _parts)
            if (part.Name == "Chest") { t = part.Transform; break; }
        _parts.Clear();
        return _chests[brain] = t;
    }

    Vector3 Chest(NpcBrain brain) => ChestOf(brain).Position;

    bool Visible(NpcBrain brain, Vector3 point)
    {
        var dir = point - Eye;
        if (!Physics.Raycast(Eye, dir, out var hit, dir.Length() + 1f, Layers.DefaultRaycastLayers)) return false;
        return hit.Collider.GetComponentInParent<NpcBrain>() == brain;
    }

    GunStats Gun => GunTable.Of(player!.Selector.currentWeapon) ?? GunTable.Guns[0];

    // ---- shooting ----

    void Engage(Vector3 point, bool knife)
    {
        float distance = Vector3.Distance(Eye, point);
        SetAim(!knife && distance > 12f);
        float error = Turn(point);
        if (Reloading(quiet: false)) return;
        // the shot is taken when the aim is on the body and nothing innocent is on the line
        float tolerance = MathF.Atan2(AimTolerance, distance) * Mathf.Rad2Deg;
        bool ready = error < tolerance && (!knife || distance < 1.9f) && (!_aiming || AimSettled());
        if (ready && Now >= _nextShotAt && ClearLine()) Fire();
        else StopFiring();
    }

    bool _reloadHeld;

    /// <summary>
    /// Holds the reload button while the clip is empty, or, with nobody in sight, while it is down to a third;
    /// true while a reload is wanted or under way.
    /// </summary>
    bool Reloading(bool quiet)
    {
        var gun = player!.Guns[player.Selector.currentWeapon]?.GetComponent<genericShooter>();
        if (gun == null || player.Selector.currentWeapon == GunTable.Knife) return false;
        bool want = gun.ammo > 0 && (gun.currentammo <= 0 || (quiet && gun.currentammo < gun.clipSize / 3 + 1));
        if (want && !gun.isreloading)
        {
            if (_firing) { Input.SetButtonUp("Fire1"); _firing = false; }
            Input.SetButtonDown("Reload");
            _reloadHeld = true;
        }
        else if (_reloadHeld)
        {
            Input.SetButtonUp("Reload");
            _reloadHeld = false;
        }
        return want || gun.isreloading;
    }
    float _aimSince;

    bool AimSettled() => Now - _aimSince > 0.35f;

    void SetAim(bool on)
    {
        if (on == _aiming) return;
        _aiming = on;
        _aimSince = Now;
        if (on) { Input.SetButtonDown("Aim"); Input.SetAxis("Aim", 1f); }
        else { Input.SetButtonUp("Aim"); Input.SetAxisZero("Aim"); }
    }

    bool ClearLine()
    {
        if (careless) return true;
        var cam = player!.Camera;
        if (Physics.Raycast(cam.Position, cam.Forward, out var hit, 300f, Layers.DefaultRaycastLayers))
        {
            if (hit.GameObject.Layer == SoldierRig.CivilianLayer || hit.Collider.CompareTag("People")) return false;
            if (hit.Collider.GetComponentInParent<NpcBrain>() is { factionNum: SoldierRig.CivilianFaction }) return false;
        }
        // nobody innocent within a body's width of the line either
        var registry = NpcRegistry.Of(World);
        if (registry == null) return true;
        foreach (var brain in registry.npcs)
        {
            if (brain.factionNum != SoldierRig.CivilianFaction || !brain.IsActiveAndEnabled) continue;
            // a miss flies on past the target, and the spread widens with distance
            var c = Chest(brain) - cam.Position;
            float along = Vector3.Dot(c, cam.Forward);
            if (along < 0f) continue;
            if ((c - cam.Forward * along).Length() < 1.2f + along * 0.03f) return false;
        }
        return true;
    }

    void Fire()
    {
        if (_firing) return;
        Input.SetButtonDown("Fire1");
        _firing = true;
        _fireReleaseAt = Now + 0.05f;
        if (player!.Selector.currentWeapon == GunTable.Knife) report.Shots++;
        _nextShotAt = Now + MathF.Max(Gun.FireTime, 0.12f) + 0.05f;
    }

    void StopFiring()
    {
        if (_firing && Now >= _fireReleaseAt)
        {
            Input.SetButtonUp("Fire1");
            _firing = false;
        }
    }

    // ---- looking and walking ----

    /// <summary>Turns the view towards a point by the look axes; the angle left, in degrees.</summary>
    float Turn(Vector3 point)
    {
        var cam = player!.Camera;
        var dir = point - cam.Position;
        float yawWanted = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
        float pitchWanted = MathF.Atan2(dir.Y, new Vector2(dir.X, dir.Z).Length()) * Mathf.Rad2Deg;
        var f = cam.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * Mathf.Rad2Deg;
        float dYaw = Mathf.DeltaAngle(yaw, yawWanted), dPitch = pitchWanted - pitch;
        Look(dYaw, dPitch);
        return MathF.Sqrt(dYaw * dYaw + dPitch * dPitch);
    }

    /// <summary>The look axes that turn the view by these angles over the next frame, at most a fast hand's sweep.</summary>
    void Look(float dYaw, float dPitch)
    {
        float dt = MathF.Max(Time.DeltaTime, 1e-4f);
        var rotate = player!.Rotate;
        bool aim = Input.GetButton("Aim");
        float sx = (aim ? rotate.aimSens : rotate.normalSens) * rotate.smooth * rotate.speed;
        float sy = (aim ? player.Look.aimSensitivityY : player.Look.sensitivityY) * 0.5f;
        // half the error each frame: quick but without overshoot
        float maxTurn = 540f * dt;
        float ax = Math.Clamp(dYaw * 0.5f, -maxTurn, maxTurn) / (sx * dt);
        float ay = Math.Clamp(dPitch * 0.5f, -maxTurn, maxTurn) / (sy * dt) * (player.Look.invertY ? -1f : 1f);
        SetAxis("Mouse X", ax);
        SetAxis("Mouse Y", ay);
    }

    void SetAxis(string name, float v)
    {
        if (MathF.Abs(v) < 1e-4f) Input.SetAxisZero(name); else Input.SetAxis(name, v);
    }

    /// <summary>Where to go: a bomb site still to reach, else the nearest soldier out of sight.</summary>
    // in place, without a predicate: each place that prunes would make its own the first time it runs, mid-fight
    void ForgetReachedSites()
    {
        int kept = 0;
        for (int i = 0; i < bombSites.Count; i++)
        {
            var b = bombSites[i];
            if (b != null && !b.IsDestroyed) bombSites[kept++] = b;
        }
        bombSites.RemoveRange(kept, bombSites.Count - kept);
    }

    Vector3? Goal()
    {
        ForgetReachedSites();
        Vector3 here = player!.Player.Transform.Position;
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var b in bombSites)
        {
            float d = Vector3.Distance(here, b.Transform.Position);
            if (d < bestD) { bestD = d; best = b.Transform.Position; }
        }
        if (best != null) return best;
        // a sniper keeps its post while targets may still step into view
        if (Gun.Scoped && Now - _lastSeenAt < 6f) return null;
        var registry = NpcRegistry.Of(World);
        if (registry == null) return null;
        foreach (var brain in registry.npcs)
        {
            if (brain.factionNum != SoldierRig.SoldierFaction || brain.damageComponent is not { hitPoints: >= 2f } || !brain.IsActiveAndEnabled) continue;
            float d = Vector3.Distance(here, brain.Transform.Position);
            if (d < bestD) { bestD = d; best = brain.Transform.Position; }
        }
        return best;
    }

    Vector3 _pathGoal;

    void Walk(Vector3 goal, Vector3? chase)
    {
        if (chase is { } c) goal = c;
        else if (goal == Vector3.Zero) { Stand(); return; }
        var here = player!.Player.Transform.Position;
        if (Now >= _repathAt || Vector3.Distance(goal, _pathGoal) > 2f)
        {
            _repathAt = Now + 1f;
            _pathGoal = goal;
            _path.Clear();
            _pathIndex = 0;
            var nav = NavigationSystem.Of(World);
            if (!nav.CalculatePath(here, goal, _path, out _) || _path.Count == 0) { _path.Clear(); _path.Add(goal); }
        }
        while (_pathIndex < _path.Count - 1 && Flat(_path[_pathIndex] - here).Length() < 0.8f) _pathIndex++;
        var next = _path[Math.Min(_pathIndex, _path.Count - 1)];
        var to = Flat(next - here);
        if (to.Length() < 0.4f) { Stand(); return; }
        // walking looks where it goes, unless a target holds the view
        if (chase != null || _target == null)
        {
            float yaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
            var f = player.Camera.Forward;
            float have = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
            float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * Mathf.Rad2Deg;
            if (_target == null) Look(Mathf.DeltaAngle(have, yaw), -pitch);
        }
        // move relative to the body's facing
        var body = player.Player.Transform;
        var local = new Vector2(Vector3.Dot(to, body.Right), Vector3.Dot(to, body.Forward));
        local = Vector2.Normalize(local);
        SetAxis("Horizontal", local.X);
        SetAxis("Vertical", local.Y);
    }

    static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    void Stand()
    {
        Input.SetAxisZero("Horizontal");
        Input.SetAxisZero("Vertical");
    }

    void ReleaseAll()
    {
        Stand();
        Input.SetAxisZero("Mouse X");
        Input.SetAxisZero("Mouse Y");
        if (_firing) { Input.SetButtonUp("Fire1"); _firing = false; }
        SetAim(false);
    }
}
