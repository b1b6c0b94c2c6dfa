using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Art;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Npc;
using Farshot.Game.Platform.Sniper;
using Farshot.Game.Player;
using Farshot.Game.Weapons;

namespace Farshot.Game.Scenes;

/// <summary>
/// The range's shooting: a crosswind, the sniper kit with its bullet-time camera, dummies that take hits like
/// soldiers (hit zones on the hit-zone layer, a brain and a damage component) and stand up again, surfaces tagged
/// for their impacts, and loose crates for the grenades to throw about.
/// </summary>
public static partial class TrainingRange
{
    public static readonly Vector3 Wind = new(6f, 0f, 0f);
    public const float DummyHitPoints = 100f;

    static void Weapons(World w, PlayerBuild player)
    {
        w.CreateObject("Environment").AddComponent<AS_Environment>().WindSpeed = Wind;

        SniperKitRig.Build(w, player.Camera.GetComponent<Camera>()!);

        var blood = GunRig.Effect(w, EffectArt.Blood, 3f);
        foreach (var root in w.Scenes.Active.RootObjects.ToArray())
        {
            if (root.Name.StartsWith("Target dummy", StringComparison.Ordinal)) Soldierly(root, blood);
            else if (root.Name == "House") Tag(root, "concrete");
            else if (root.Name == "Jump tower") Tag(root, "concrete");
            else if (root.Name == "Crates")
                foreach (var c in root.Transform.Children) c.GameObject.Tag = c.GameObject.Name == "Barrel" ? "metal" : "wood";
        }
        LooseCrates(w, new Vector3(-4f, 0f, 9f));
    }

    /// <summary>Concrete walls and columns, plank floors and platforms, steel rails.</summary>
    static void Tag(GameObject root, string tag)
    {
        foreach (var c in root.Transform.Children)
        {
            var go = c.GameObject;
            if (go.GetComponent<Collider>() == null || go.GetComponent<Platform.LadderVolume>() != null) continue;
            go.Tag = go.Name is "Floor" or "Platform" ? "wood" : go.Name.StartsWith("Rail", StringComparison.Ordinal) ? "metal" : tag;
        }
    }

    /// <summary>A dummy that takes hits as a soldier does: its body and head are hit zones of one character.</summary>
    static void Soldierly(GameObject dummy, GameObject blood)
    {
        var brain = dummy.AddComponent<NpcBrain>();
        var damage = dummy.AddComponent<CharacterDamage>();
        damage.hitPoints = DummyHitPoints;
        brain.damageComponent = damage;
        foreach (var part in dummy.Transform.Children)
        {
            var go = part.GameObject;
            bool head = go.Name == "Head";
            if (!head && go.Name != "Body") continue;
            go.Layer = RaycastBullet.HitZoneLayer;
            go.Tag = "Flesh";
            if (go.GetComponent<MeshRenderer>() is { } r) r.Static = false;
            var zone = go.AddComponent<LocationDamage>();
            zone.AIComponent = brain;
            zone.Headshotdead1 = head;
            HittableSurface fx = head ? go.AddComponent<Hit_Head>() : go.AddComponent<Hit_Box>();
            fx.ParticleHit = blood;
        }
        foreach (var part in dummy.Transform.Children) if (part.GameObject.GetComponent<MeshRenderer>() is { } r) r.Static = false;
        var reset = dummy.AddComponent<RangeDummy>();
        reset.damage = damage;
    }

    static void LooseCrates(World w, Vector3 at)
    {
        var color = new Color(0.6f, 0.45f, 0.26f);
        for (int i = 0; i < 4; i++)
        {
            var go = Solid(w, "Loose crate", at + new Vector3((i % 2) * 0.7f, 0.3f + (i / 2) * 0.6f, 0f), new Vector3(0.6f, 0.6f, 0.6f), color, 0.04f);
            go.Tag = "wood";
            go.GetComponent<MeshRenderer>()!.Static = false;
            go.AddComponent<Rigidbody>().Mass = 8f;
        }
    }
}

/// <summary>A range dummy knocked down by a kill, standing up again a few seconds later with its hit points back.</summary>
public class RangeDummy : Behaviour
{
    public CharacterDamage? damage;
    public float downSeconds = 3f;
    public bool down;
    public int kills;
    float _downAt;
    Quaternion _standing;

    protected override void Start() => _standing = Transform.Rotation;

    protected override void Update()
    {
        if (damage == null) return;
        if (!down && damage.hitPoints < 2f)
        {
            down = true;
            kills++;
            _downAt = Time.GameTime;
        }
        if (!down) return;
        float k = Mathf.Clamp01((Time.GameTime - _downAt) / 0.35f);
        Transform.Rotation = _standing * Rotation.Euler(-80f * k, 0f, 0f);
        if (Time.GameTime - _downAt >= downSeconds)
        {
            down = false;
            damage.hitPoints = TrainingRange.DummyHitPoints;
            Transform.Rotation = _standing;
        }
    }
}
