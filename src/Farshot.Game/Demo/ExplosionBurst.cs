using Farshot.Engine;

namespace Farshot.Game.Demo;

/// <summary>A one-off burst: its particle systems throw their particles at once, and the object goes once they have died.</summary>
public class ExplosionBurst : Behaviour
{
    public int Count = 24;
    public float RemoveAfter = 1.5f;

    readonly List<ParticleSystem> _systems = new(2);

    protected override void Start()
    {
        _systems.Clear();
        GameObject.GetComponentsInChildren(_systems);
        foreach (var s in _systems) s.Emit(Count);
        Destroy(GameObject, RemoveAfter);
    }
}
