namespace Farshot.Game.Services;

/// <summary>The networks to try for one ad request, in order; a network may appear more than once.</summary>
[Serializable]
public class AdNetworkSequence
{
    public ADNetWork[] adNetworks = Array.Empty<ADNetWork>();

    public AdNetworkSequence() { }
    public AdNetworkSequence(params ADNetWork[] networks) => adNetworks = networks;
}
