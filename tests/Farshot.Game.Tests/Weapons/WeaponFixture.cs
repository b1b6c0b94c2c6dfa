using System.Numerics;
using Farshot.Engine;
using Farshot.Game.Combatants;
using Farshot.Game.Platform.Npc;
using Farshot.Game.Player;
using Farshot.Game.State;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Weapons;

/// <summary>Receives "Damage" by the message name.</summary>
public class DamageSink : Behaviour
{
    public readonly List<float> Got = new();
    public int Vectors;
    public void Damage(float d) => Got.Add(d);
    public void hitvector(Vector3 p) => Vectors++;
}

/// <summary>A player with the real guns on a floor, and targets to shoot at.</summary>
public abstract class WeaponFixture : Player.PlayerFixture
{
    protected weaponselector S => P.Selector;
    protected genericShooter Gun(int i) => P.Guns[i].GetComponent<genericShooter>()!;
    protected genericShooter Current => Gun(S.currentWeapon);

    /// <summary>A standing player with gun <paramref name="gun"/> out and ready.</summary>
    protected void Armed(int gun, int level = 0)
    {
        World.Prefs.SetInt(PrefKeys.Gunslteded, gun);
        World.Prefs.SetInt(PrefKeys.Levelnumber, level);
        Standing();
        Run.StepSeconds(1.6f);
        Assert.True(P.Guns[S.currentWeapon].GameObject.ActiveSelf);
    }

    protected Vector3 Eye => P.Camera.Position;

    /// <summary>A box straight ahead of the view at <paramref name="distance"/>.</summary>
    protected GameObject Ahead(string name, float distance, string tag = "Untagged", int layer = 0, Vector3? size = null)
    {
        var c = Box(name, Eye + new Vector3(0, 0, distance), size ?? new Vector3(1, 1, 0.4f), layer);
        c.GameObject.Tag = tag;
        return c.GameObject;
    }

    /// <summary>One character: a brain and damage component on a root, with one hit zone.</summary>
    protected (LocationDamage Zone, CharacterDamage Damage, NpcBrain Brain) Soldier(GameObject zoneObject, bool head, float hitPoints = 1000f)
    {
        var root = World.CreateObject("soldier");
        var brain = root.AddComponent<NpcBrain>();
        var damage = root.AddComponent<CharacterDamage>();
        damage.hitPoints = hitPoints;
        brain.damageComponent = damage;
        zoneObject.Layer = RaycastBullet.HitZoneLayer;
        var zone = zoneObject.AddComponent<LocationDamage>();
        zone.AIComponent = brain;
        zone.Headshotdead1 = head;
        return (zone, damage, brain);
    }

    protected void Tap(KeyCode key) { World.Input.Script.Tap(key); Run.Step(); }
    protected void Hold(KeyCode key) => World.Input.Script.Hold(key);
    protected void Release(KeyCode key) => World.Input.Script.Release(key);
}
