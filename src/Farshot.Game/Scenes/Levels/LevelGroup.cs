/*
 * Turns one mission's data into a tree of objects under a single group that starts inactive, so a
 * whole level can be switched on at once. Positions in the data are relative to the mission's
 * origin, and Build adds that origin before it hands them to the helpers. The group itself is
 * never moved, so whatever is parented to it keeps its world position. A second wave of soldiers
 * goes into an inactive child group, which is handed to the staging script the mission asks for.
 */
using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.Combatants;
using Farshot.Game.Mission;
using Farshot.Game.Platform.HudMarkers;
using Farshot.Game.Platform.Sniper;
using Farshot.Game.Player;
using Farshot.Game.Weapons;
using Farshot.Game.Wildlife;

namespace Farshot.Game.Scenes.Levels;

/// <summary>
/// Builds one mission's level group, hidden: its ground, cover, garrison, civilians, animals, bomb sites and the
/// staging script that brings its second group in.
/// </summary>
public static class LevelGroup
{
    static readonly Material Surface = new() { Name = "level" };
    static readonly Color Grass = new(0.43f, 0.56f, 0.25f), GrassDark = new(0.38f, 0.5f, 0.21f);
    static readonly Color Sand = new(0.74f, 0.66f, 0.47f), SandDark = new(0.68f, 0.6f, 0.42f);
    static readonly Color Rock = new(0.5f, 0.47f, 0.43f), Water = new(0.25f, 0.42f, 0.5f, 0.8f);

    public static GameObject Build(World w, MissionData m, PlayerBuild player, MissionScreens screens, out KnifeOffer? knife)
    {
        // Stays null unless the staging is KnifeGroup; the caller keeps the first offer that is
        // not null.
        knife = null;
        var group = w.CreateObject($"Level {m.LevelIndex + 1}");
        // Hidden before anything is added, so what is parented to it stays inactive until the
        // group is switched on.
        group.SetActive(false);
        var o = m.Origin;
        Ground(w, group, m);
        // The with expression copies the prop, so the shared mission data keeps its relative
        // position.
        foreach (var p in m.Props) LevelProps.Place(w, group, p with { At = o + p.At });
        if (m.RiverZ is float rz) River(w, group, m, o.Z + rz);

        foreach (var s in m.Soldiers) Soldier(w, group, o, s);
        for (int i = 0; i < m.Civilians.Length; i++)
        {
            // Even indices wear blue and odd ones red, so neighbours in the list differ.
            var c = SoldierRig.PlaceCivilian(w, i % 2 == 0 ? PeopleArt.CivilianBlue : PeopleArt.CivilianRed, o + m.Civilians[i], 200f, 0f, b => b.patrolRadius = 3f);
            c.Root.Transform.SetParent(group.Transform);
        }
        // Each deer is turned a quarter further than the last: 0, 90, 180, 270 degrees, then round
        // again.
        for (int i = 0; i < m.Deer.Length; i++)
            AnimalRig.Deer(w, o + m.Deer[i], 90f * i, DeerType.laydown).Root.Transform.SetParent(group.Transform);
        for (int i = 0; i < m.RunnerDeer.Length; i++)
        {
            var at = o + m.RunnerDeer[i];
            // The flight path is a rectangle 30 m wide and 25 m deep, and the deer starts in the
            // middle of its near side.
            var loop = AnimalRig.Waypoints(w, $"Deer flight {i + 1}", at + new Vector3(15f, 0f, 0f), at + new Vector3(15f, 0f, 25f), at + new Vector3(-15f, 0f, 25f), at + new Vector3(-15f, 0f, 0f));
            // The waypoints come under the group through the first one's parent, which must
            // therefore exist.
            loop[0].Parent!.SetParent(group.Transform);
            AnimalRig.Deer(w, at, 120f, DeerType.runner, loop, d => d.speed = 4f).Root.Transform.SetParent(group.Transform);
        }
        if (m.Dog is { } dog)
            AnimalRig.Dog(w, o + dog, 180f, m.DogKind, 1.8f, 12f, configure: d => d.fireRate = 2f).Root.Transform.SetParent(group.Transform);

        for (int i = 0; i < m.BombSites.Length; i++) BombSite(w, group, o + m.BombSites[i], i + 1);

        GameObject? second = null;
        if (m.SecondGroup.Length > 0)
        {
            second = w.CreateObject("Group2", group);
            foreach (var s in m.SecondGroup) Soldier(w, second, o, s);
            // Its own inactive flag keeps this group hidden even after the level group is switched
            // on. With no second group in the data, the staging scripts below get null.
            second.SetActive(false);
        }
        // A staging value without a case here adds no script.
        switch (m.Staging)
        {
            case Staging.Reinforcements:
                group.AddComponent<Level7Enemies>().EnemeiesKil = [second];
                break;
            case Staging.SecondWave:
                group.AddComponent<level8Control>().Enemies = second;
                break;
            case Staging.SecondGroup:
                group.AddComponent<Level9EnableScripts>().Group2 = second;
                break;
            case Staging.KnifeGroup:
                var script = group.AddComponent<level10Enemies>();
                script.Group2 = second;
                knife = KnifeOffer.Build(w, screens, script);
                break;
        }
        _ = player;
        return group;
    }

    static void Soldier(World w, GameObject parent, Vector3 origin, Post s)
    {
        var b = SoldierRig.PlaceSoldier(w, s.Uniform, origin + s.At, s.Yaw, brain => brain.patrolRadius = s.Patrol);
        b.Root.Transform.SetParent(parent.Transform);
    }

    static void Ground(World w, GameObject group, MissionData m)
    {
        var go = w.CreateObject("Ground", group);
        float e = m.Extent;
        // The ground reaches from -e to 2e in z and from -e to e in x, so most of it lies ahead of
        // the origin. With e = 100 that is z -100 to 200 and x -100 to 100. The top face is at the
        // origin's height.
        var centre = m.Origin + new Vector3(0f, -0.5f, e / 2f);
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f * e, 1f, 3f * e);
        box.NavigationRole = NavigationRole.Walkable;
        var mb = new MeshBuilder();
        int strips = 8;
        float stripWidth = 2f * e / strips;
        Color a = m.Sandy ? Sand : Grass, b = m.Sandy ? SandDark : GrassDark;
        // Eight strips in two alternating shades: with e = 100 each is 25 m wide, and their
        // centres run from -87.5 to 87.5.
        for (int i = 0; i < strips; i++)
            mb.Plane(MeshBuilder.At(new Vector3(-e + (i + 0.5f) * stripWidth, 0.5f, 0f)), stripWidth, 3f * e, 1, 6, (i & 1) == 0 ? a : b);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh("level ground"); r.Material = Surface; r.Static = true;
    }

    /// <summary>Water across the ground that nobody crosses, with a crocodile asleep on its near bank.</summary>
    static void River(World w, GameObject group, MissionData m, float z)
    {
        float width = 2f * m.Extent;
        var water = w.CreateObject("River", group);
        water.Tag = "water";
        // The water lies 0.02 above ground level so that the surfaces do not coincide. Heights in
        // this method are absolute and expect a mission origin at height 0.
        water.Transform.Position = new Vector3(m.Origin.X, 0.02f, z);
        var r = water.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.PlaneMesh(width, 8f, 8, Water); r.Material = ArtKit.Clear; r.Static = true;
        var volume = water.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(width, 0.6f, 8f);
        // the banks keep walkers out of the water
        var bank = w.CreateObject("River bank", group);
        // The block lies far below the ground slab, whose underside is at -1, so nobody bumps into
        // it; it is there for its Obstacle role over the water's footprint.
        bank.Transform.Position = new Vector3(m.Origin.X, -5f, z);
        var block = bank.AddComponent<BoxCollider>();
        block.Size = new Vector3(width, 0.1f, 8f);
        block.NavigationRole = NavigationRole.Obstacle;
        // The water is 8 m across, so its near edge is at z - 4 and the crocodile lies 1 m short
        // of it.
        var croc = AnimalRig.Crocodile(w, new Vector3(m.Origin.X + 8f, 0f, z - 5f), 90f, CrocodileBehaviour.CrocodileType.Sleepy);
        croc.Root.Transform.SetParent(group.Transform);
    }

    static void BombSite(World w, GameObject group, Vector3 at, int n)
    {
        var site = Models.Spawn(w, "bombsite", at, Quaternion.Identity);
        site.SetActive(true);
        site.Name = $"Bomb site {n}";
        site.Transform.SetParent(group.Transform);
        var marker = site.AddComponent<HudMarker>();
        marker.label = $"BOMB {n}";
        marker.color = new Color(1f, 0.35f, 0.25f);
        marker.offset = new Vector3(0f, 1.2f, 0f);

        // The trigger is an object of its own, so the IgnoreRaycast layer applies to it and not to
        // the visible model.
        var trigger = w.CreateObject($"Bomb site {n} trigger", group);
        trigger.Layer = Layers.IgnoreRaycast;
        // Raised by half of its 2 m height, the box stands on the ground and reaches 1.5 m to each
        // side of the site.
        trigger.Transform.Position = at + new Vector3(0f, 1f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 2f, 3f);
        var t = trigger.AddComponent<obj_trigger1>();
        t.hud = marker;
        // If the model has no child named "Light", check_points is left null.
        t.check_points = site.Transform.Find("Light")?.GameObject;
    }
}
