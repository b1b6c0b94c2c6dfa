using Farshot.Engine;

namespace Farshot.Game.Weapons;

/// <summary>Flickers the light on its object smoothly along its own row of noise (muzzle flashes, fire).</summary>
public class Lightflicker : Behaviour
{
    public float minFlickerIntensity = 0.5f;
    public float maxFlickerIntensity = 2.5f;
    public Light? mylight;
    public float randomintensity;

    protected override void Start() => randomintensity = Random.Range(0f, 6f);

    protected override void Update()
    {
        float n = Mathf.PerlinNoise(randomintensity, Time.GameTime);
        mylight = GetComponent<Light>();
        if (mylight != null) mylight.Intensity = minFlickerIntensity + MathF.Min(MathF.Max(n, 0f), 1f) * (maxFlickerIntensity - minFlickerIntensity);
    }
}
