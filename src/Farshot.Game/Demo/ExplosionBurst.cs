using Farshot.Engine;

namespace Farshot.Game.Demo;

/// <summary>
/// A one-off burst: its particle systems throw their particles at once, its lights flash and dim, and the
/// object goes once the particles have died.
/// </summary>
public class ExplosionBurst : Behaviour
{
    public int Count = 24;
    public float FlashTime = 0.3f;
    public float RemoveAfter = 1.5f;

    readonly List<ParticleSystem> _systems = new(2);
    readonly List<Light> _lights = new(1);
    readonly List<float> _brightness = new(1);
    float _age;

    protected override void Start()
    {
        _systems.Clear();
        GameObject.GetComponentsInChildren(_systems);
        foreach (var s in _systems) s.Emit(Count);
        _lights.Clear();
        _brightness.Clear();
        GameObject.GetComponentsInChildren(_lights);
        foreach (var l in _lights) _brightness.Add(l.Intensity);
        Destroy(GameObject, RemoveAfter);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float k = FlashTime > 0f ? Mathf.Clamp01(1f - _age / FlashTime) : 0f;
        for (int i = 0; i < _lights.Count; i++) _lights[i].Intensity = _brightness[i] * k * k;
    }
}
